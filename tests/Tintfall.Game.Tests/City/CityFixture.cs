using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>
/// A game on a temporary data folder with the player's coins and (optionally) a saved city set, switched to the
/// city scene. Without a content text it uses the shipped city.
/// </summary>
internal sealed class CityFixture : IDisposable
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    public CityFixture(int coins = 0, string? cityRecord = null, string? content = null, bool open = true)
    {
        Game = new GameHarness(start: false);
        if (cityRecord is not null)
            PrefsFile.Write(Game.DataDir, strings: $"{{{PrefsFile.Quote(SavedKeys.City)}:{PrefsFile.Quote(cityRecord)}}}");
        Game.App.Start();
        if (content is not null)
            Game.Host.Resources.Register(CityContentLoader.ResourcePath, CityContentLoader.Parse(content, "test city", NullLogger.Instance)
                ?? throw new InvalidOperationException("The test city was refused."));
        Game.Resolve<IProfileManager>().Coins.Value = coins;
        if (open) Open();
    }

    public GameHarness Game { get; }
    public Scene Scene => Game.Scene;
    public ICityController Controller => Game.Resolve<ICityController>();
    public CityEnvironment Environment => Controller.Environment ?? throw new InvalidOperationException("No city root.");
    public CityView View => Scene.FindComponent<CityView>() ?? throw new InvalidOperationException("No city screen.");
    public int Coins => Game.Resolve<IProfileManager>().Coins.Value;
    public PulseLog Haptics => (PulseLog)Game.Platform.Haptics;

    public void Open()
    {
        Game.Host.Scenes.LoadScene(GameApp.CitySceneName);
        Game.Step();
    }

    /// <summary>Puts a finger (the mouse) down on the build button and runs the frame that takes the press.</summary>
    public void PressBuild()
    {
        Game.Input.PressMouse(MouseButton.Left, View.BuildButton.ScreenRect.Center);
        Game.Step();
    }

    /// <summary>Lifts the finger and runs the frame that takes the release.</summary>
    public void ReleaseBuild()
    {
        Game.Input.ReleaseMouse(MouseButton.Left, View.BuildButton.ScreenRect.Center);
        Game.Step();
    }

    /// <summary>Runs whole build ticks (0.1 s each) at 60 frames a second.</summary>
    public void Ticks(int ticks) => Game.Step(ticks * 6);

    /// <summary>The city record as it is in prefs.json now.</summary>
    public CityRepository SavedCity()
    {
        var text = PrefsFile.StringAt(Game.PrefsPath, SavedKeys.City) ?? throw new InvalidOperationException("No city record saved.");
        return JsonSerializer.Deserialize<CityRepository>(text, Fields)!;
    }

    public string? SavedCityText() => PrefsFile.StringAt(Game.PrefsPath, SavedKeys.City);

    public int SavedCoins()
    {
        var text = PrefsFile.StringAt(Game.PrefsPath, SavedKeys.Profile) ?? "{}";
        return JsonSerializer.Deserialize<ProfileRepository>(text, Fields)!.Coins;
    }

    public BaseObject Object(string area, string id) =>
        Environment.GetArea(area)?.GetObject(id) ?? throw new InvalidOperationException($"No object {id} in {area}.");

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// A small city: "North" with a default-priced hall (1000) whose 4-unit spire stands on its 6-unit box, a tree (100) and a lamp below the step count (7),
    /// then "South" with a boat (150) and a walker (1000) that has a path.
    /// </summary>
    public const string SmallCity = """
    {
      "models": { "box": { "parts": [ { "mesh": "Cube", "size": [4, 6, 4], "at": [0, 3, 0], "color": "#ff8800" } ] } },
      "areas": [
        { "id": "North", "objects": [
          { "id": "Hall", "kind": "Building", "model": "box", "at": [0, 0, 40],
            "parts": [ { "mesh": "Cube", "size": [2, 4, 2], "at": [0, 8, 0], "color": "#ffffff" } ] },
          { "id": "Bush", "kind": "Tree", "model": "box", "at": [10, 0, 40] },
          { "id": "Lamp", "kind": "Prop", "price": 7, "model": "box", "at": [20, 0, 40] } ] },
        { "id": "South", "objects": [
          { "id": "Dock", "kind": "Boat", "price": 150, "model": "box", "at": [0, 0, 0] },
          { "id": "Walker", "kind": "Human", "model": "box", "at": [5, 0, 0] } ],
          "ambient": [ { "name": "Car", "model": "box", "path": { "points": [[0, 0, -10], [40, 0, -10]], "speed": 10 } } ] }
      ]
    }
    """;
}
