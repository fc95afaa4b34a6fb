using System.Globalization;
using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Loads a level by its number in place of the board on screen, and publishes the board with the counters of
/// the level being played. Replacing a board takes two frames: the old one is cleaned up and destroyed in the
/// first, so that nothing of it is left when the new one wakes up in the next.
/// </summary>
public sealed class LevelController : ILevelController
{
    public const string LevelsFolder = "Levels/";
    public const string LevelPathPrefix = "Levels/Level ";

    private readonly DiContainer _diContainer;
    private readonly EngineClock _clock;
    private readonly ILogger _log;
    private readonly AttemptSeeds _attemptSeeds;
    private readonly DailyManager? _dailyManager;
    private Subscription? _pendingLoad;
    private int _pendingLevel;
    private DateOnly? _pendingDaily;

    public LevelController(DiContainer diContainer, EngineClock clock, ILogger<LevelController> log, AttemptSeeds? attemptSeeds = null,
        DailyManager? dailyManager = null)
    {
        _dailyManager = dailyManager;
        _diContainer = diContainer;
        _clock = clock;
        _log = log;
        _attemptSeeds = attemptSeeds ?? new AttemptSeeds();
    }

    public ObservableValue<Level?> Level { get; } = new(null);
    public ObservableValue<int> LevelNumber { get; } = new(0);
    public ObservableValue<int> Score { get; } = new(0);
    public ObservableValue<int> Coins { get; } = new(0);
    public ObservableValue<float> Progress { get; } = new(0f);
    public RandomSource Random { get; private set; } = new(0);
    public ulong? NextSeed { get; set; }
    public DateOnly? Daily { get; private set; }

    public void Initialize()
    {
    }

    public static string PathOf(int level) => LevelPathPrefix + level.ToString(CultureInfo.InvariantCulture);

    public void InitLevel(int level) => Request(level, null);

    public void InitDaily(DateOnly day) => Request(day.Day, day);

    private void Request(int level, DateOnly? daily)
    {
        // A second request before the new board is in only changes which level comes; one board is loaded.
        if (_pendingLoad is not null)
        {
            _pendingLevel = level;
            _pendingDaily = daily;
            return;
        }

        var current = Level.Value;
        if (current is not null && !current.IsDestroyed)
        {
            // The old board stays on screen until the frame that brings the new one, so no frame shows no board.
            _pendingLevel = level;
            _pendingDaily = daily;
            _pendingLoad = Timers.NextFrame(_clock, LoadPending);
            return;
        }

        Load(level, daily);
    }

    private void LoadPending()
    {
        _pendingLoad = null;
        if (Level.Value is { IsDestroyed: false } old)
        {
            old.CleanUp();
            old.SceneObject.Destroy();
        }
        Load(_pendingLevel, _pendingDaily);
    }

    private void Load(int level, DateOnly? daily)
    {
        Score.Value = 0;
        Progress.Value = 0f;
        Coins.Value = 0;
        // Each board is a new attempt with a source of its own, seeded before anything of the board draws from it.
        Random = new RandomSource(NextSeed ?? _attemptSeeds.Next());
        NextSeed = null;

        Daily = daily;
        var resources = _diContainer.Scene.Resources;
        var path = PathOf(level);
        var template = daily is { } day ? DailyBoard.Template(day) : resources.Load<Template>(path);
        if (template is null)
        {
            var all = resources.LoadAll<Template>(LevelsFolder);
            if (all.Count == 0)
            {
                _log.LogError("There is no level template under {Folder}; level {Level} cannot be loaded", LevelsFolder, level);
                return;
            }
            var picked = all.RandomElement(Random);
            _log.LogInformation("There is no template {Path}; {Picked} is played as level {Level}", path, picked.Path, level);
            template = Renumbered(picked.Asset, level);
        }

        var root = _diContainer.Instantiate(template);
        var board = root.GetComponent<Level>();
        if (board is null)
        {
            _log.LogError("The template {Name} has no board on its root", template.Name);
            root.Destroy();
            return;
        }
        Level.Value = board;
        LevelNumber.Value = level;
        if (daily is { } built) _dailyManager?.Built(built, board);
    }

    // The board announces itself while it wakes up; a stand-in template must carry the requested number by then.
    private static Template Renumbered(Template template, int level) => new(template.Name, root =>
    {
        template.Build(root);
        if (root.GetComponent<Level>() is { } board) board.Number = level;
    });
}
