using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;

namespace Tintfall.Bench;

/// <summary>
/// What one build tick costs the main thread in saving: the balance and the whole city record saved, then the
/// frame's commit (a snapshot handed to the writer thread). Beside it, the same snapshot written and flushed
/// to disk at once, as every save did before the writer thread.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private string _dataDir = null!;
    private PrefsService _prefs = null!;
    private CityRepository _city = null!;
    private int _coins = 1_000_000;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tintfall-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        var settings = new AppSettings { DataDirectory = _dataDir, ContentDirectory = AppSettings.DefaultContentDirectory() };
        _prefs = new PrefsService(settings, NullLogger<PrefsService>.Instance);
        // A city well under way: six areas of six objects, the last one partly paid.
        _city = new CityRepository();
        for (int a = 0; a < 6; a++)
        {
            var area = _city.AddNewArea("Area number " + a);
            for (int o = 0; o < 6; o++)
            {
                var data = area.AddNewObject($"Object {a}-{o}");
                data.SpentCoins = 1000;
                data.IsBought = true;
            }
            area.IsCompleted = true;
        }
        _prefs.Save(SavedKeys.PrivacyAccepted, true);
        _prefs.Save(SavedKeys.Game, new GameRepository { Level = 40, Score = 12345, CityPlayed = true });
        _prefs.Save(SavedKeys.Settings, new SettingsRepository());
        _prefs.Flush();
    }

    [Benchmark(Baseline = true)]
    public void TickSaveWrittenAtOnce()
    {
        Tick();
        _prefs.Flush();
    }

    [Benchmark]
    public void TickSaveCommittedToTheWriter()
    {
        Tick();
        _prefs.Store.Commit();
    }

    private void Tick()
    {
        _coins -= 66;
        _city.Areas[^1].Objects[^1].SpentCoins = 1_000_000 - _coins;
        _prefs.Save(SavedKeys.Profile, new ProfileRepository { Coins = _coins });
        _prefs.Save(SavedKeys.City, _city);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
