using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>A game on a temporary data folder, switched to the city scene, with the player's coins set.</summary>
internal sealed class CityFixture : IDisposable
{
    public CityFixture(int coins = 0, string? cityRecord = null, bool open = true)
    {
        Game = new GameHarness(start: false);
        if (cityRecord is not null)
            PrefsFile.Write(Game.DataDir, strings: $"{{{PrefsFile.Quote(CityRepository.Key)}:{PrefsFile.Quote(cityRecord)}}}");
        Game.App.Start();
        Game.Resolve<IProfileManager>().Coins.Value = coins;
        if (open) Open();
    }

    public GameHarness Game { get; }
    public Scene Scene => Game.Scene;
    public ICityController Controller => Game.Resolve<ICityController>();
    public CityEnvironment Environment => Controller.Environment ?? throw new InvalidOperationException("No city root.");
    public int Coins => Game.Resolve<IProfileManager>().Coins.Value;

    public void Open()
    {
        Game.Host.Scenes.LoadScene(GameApp.CitySceneName);
        Game.Step();
    }

    /// <summary>The city record as it is in prefs.json now.</summary>
    public CityRepository SavedCity()
    {
        var text = PrefsFile.StringAt(Game.PrefsPath, CityRepository.Key) ?? throw new InvalidOperationException("No city record saved.");
        return System.Text.Json.JsonSerializer.Deserialize<CityRepository>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
    }

    public int SavedCoins()
    {
        var text = PrefsFile.StringAt(Game.PrefsPath, ProfileRepository.Key) ?? "{}";
        return System.Text.Json.JsonSerializer.Deserialize<ProfileRepository>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!.Coins;
    }

    public BaseObject Object(string area, string id) =>
        Environment.GetArea(area)?.GetObject(id) ?? throw new InvalidOperationException($"No object {id} in {area}.");

    public void Dispose() => Game.Dispose();
}
