/*
 * Runs whole games through GameHarness to check that saved records survive starting, playing,
 * damage and quitting. A test that needs an existing save gets a folder from NewDataDir and writes
 * prefs.json into it before the harness starts there. It then looks at two places, the live values
 * of the resolved services and the records on disk. Step matters to the order, since a frame's
 * changes are written when the frame ends. For two runs over one folder, a test disposes the first
 * game's App and opens a second harness.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class SavedRecordsTests
{
    // The one place the keys are written out: players' files carry exactly these, so a change here is a lost save.
    [Fact]
    public void The_saved_keys_are_the_ones_existing_files_carry()
    {
        // The two lists are compared by position, so a new key goes into both at the same place.
        // The checks below tie the constants that other classes hold for these records to
        // SavedKeys.
        Assert.Equal(
            ["PROOOSDISFREE", "BBSettPPwooooIng", "GaPRRRReeppepSR", "CiidasidaRepsty", "PrivacyAccepted", "ColorMarks", "MusicOn", "LevelHintsCleared", "DailyRecord", "FullQuality"],
            [SavedKeys.Profile, SavedKeys.Settings, SavedKeys.Game, SavedKeys.City, SavedKeys.PrivacyAccepted, SavedKeys.ColorMarks, SavedKeys.Music, SavedKeys.LevelHints, SavedKeys.Daily, SavedKeys.FullQuality]);
        Assert.Equal(SavedKeys.Profile, ProfileRepository.Key);
        Assert.Equal(SavedKeys.Settings, SettingsManager.LoadKey);
        Assert.Equal(SavedKeys.Game, GameRepository.Key);
        Assert.Equal(SavedKeys.City, CityRepository.Key);
    }

    [Fact]
    public void First_start_in_an_empty_folder_writes_the_coin_and_settings_records()
    {
        using var game = new GameHarness();
        game.Step();

        Assert.Equal("{\"Coins\":0}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
        Assert.Equal("{\"Sound\":true,\"Haptic\":true}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Settings));
        Assert.Empty(Directory.GetFiles(game.DataDir, "*.tmp"));
    }

    [Fact]
    public void A_prefs_file_cut_short_keeps_what_comes_before_the_cut_and_the_original_is_set_aside()
    {
        var dir = NewDataDir();
        // The text stops inside the name of the profile's key. The ints section is complete and
        // keeps PrivacyAccepted, while the coins have no value left and start at 0.
        const string content = "{\"ints\":{\"PrivacyAccepted\":1},\"strings\":{\"PROOOS";
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        using var game = new GameHarness(dir, privacyAccepted: false);
        game.Step();

        var setAside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        var name = Path.GetFileName(Assert.Single(setAside));
        Assert.Matches(@"^prefs\.json\.corrupt-\d{8}T\d{9}Z$", name);
        Assert.Equal(content, File.ReadAllText(setAside[0]));
        Assert.Equal(0, game.Resolve<IProfileManager>().Coins.Value);
        Assert.True(game.Resolve<IPrefsService>().LoadBool(SavedKeys.PrivacyAccepted));
        Assert.Equal("{\"Coins\":0}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
        Assert.Equal(1, PrefsFile.Read(game.PrefsPath).GetProperty("ints").GetProperty(SavedKeys.PrivacyAccepted).GetInt32());
        Assert.Single(game.Logs.Messages, m => m.Contains("prefs.json") && m.Contains(name));
    }

    /// <summary>
    /// The lower bounds are level 1, score 0 and coins 0, applied field by field: in the second
    /// case the level goes from -5 to 1 while score 12 and coins 90 stay.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\":0,\"Score\":-40,\"CityPlayed\":false}", "{\"Coins\":-3}", 1, 0, 0)]
    [InlineData("{\"Level\":-5,\"Score\":12,\"CityPlayed\":false}", "{\"Coins\":90}", 1, 12, 90)]
    [InlineData("{\"Level\":2147483647,\"Score\":2147483647,\"CityPlayed\":true}", "{\"Coins\":2147483647}", int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Saved_progress_out_of_range_is_brought_into_range_and_the_top_stays_at_the_top(string progress, string profile,
        int level, int score, int coins)
    {
        var dir = NewDataDir();
        PrefsFile.Write(dir, ints: "{\"PrivacyAccepted\":1}",
            strings: $"{{\"{SavedKeys.Game}\":{PrefsFile.Quote(progress)},\"{SavedKeys.Profile}\":{PrefsFile.Quote(profile)}}}");
        using var game = new GameHarness(dir);
        game.Step();

        Assert.Equal(level, game.Resolve<ILevelController>().LevelNumber.Value);
        Assert.Equal(score, game.Resolve<IGameController>().Score.Value);
        Assert.Equal(coins, game.Resolve<IProfileManager>().Coins.Value);

        // One more level at the top: nothing wraps to a negative number.
        game.StepSeconds(GameController.UnblockDelay + 0.1f);
        game.Tap();
        Assert.True(game.Resolve<IGameController>().IsPlaying.Value);
        // A won level adds one to the saved level and its own score to the total. The second case
        // ends at level 2 and score 17; in the third plain addition would overflow, and both
        // values stay at int.MaxValue.
        game.Resolve<ILevelController>().Score.Value = 5;
        game.Resolve<IGameController>().OnComplete.Fire(true);
        // System.Text.Json passes over public fields unless IncludeFields is set.
        var saved = System.Text.Json.JsonSerializer.Deserialize<GameRepository>(PrefsFile.StringAt(game.PrefsPath, SavedKeys.Game)!,
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(level.SaturatingAdd(1), saved.Level);
        Assert.Equal(score.SaturatingAdd(5), saved.Score);
    }

    [Fact]
    public void A_record_that_is_not_valid_json_comes_back_fresh_with_one_log_line_and_other_keys_keep_their_values()
    {
        var dir = NewDataDir();
        // Coins has a text where a number belongs, the settings are intact, and the game record
        // stops before its closing brace. That last one is replaced whole: level 1 comes back
        // although a 7 can be seen in the text.
        PrefsFile.Write(dir,
            ints: "{\"PrivacyAccepted\":1}",
            strings: $"{{\"{SavedKeys.Profile}\":{PrefsFile.Quote("{\"Coins\":\"lots\"}")},\"{SavedKeys.Settings}\":{PrefsFile.Quote("{\"Sound\":false,\"Haptic\":false}")},\"{SavedKeys.Game}\":{PrefsFile.Quote("{\"Level\":7")}}}");
        using var game = new GameHarness(dir);
        game.Step();

        Assert.Equal(0, game.Resolve<IProfileManager>().Coins.Value);
        Assert.Equal("{\"Coins\":0}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Profile));
        Assert.Single(game.Logs.Messages, m => m.Contains(SavedKeys.Profile));
        Assert.DoesNotContain(game.Logs.Messages, m => m.Contains(SavedKeys.Settings));

        var settings = game.Resolve<ISettingsManager>();
        Assert.False(settings.Sound.Value);
        Assert.False(settings.Haptic.Value);
        Assert.False(game.Platform.Haptics.Enabled);
        Assert.Equal("{\"Sound\":false,\"Haptic\":false}", PrefsFile.StringAt(game.PrefsPath, SavedKeys.Settings));
        Assert.True(game.Resolve<IPrefsService>().LoadBool(SavedKeys.PrivacyAccepted));

        // The progress text is cut short: the game controller read it at start with one line naming its key,
        // and any reader gets level 1.
        Assert.Single(game.Logs.Messages, m => m.Contains(SavedKeys.Game));
        Assert.Equal(1, game.Resolve<IPrefsService>().Load<GameRepository>(SavedKeys.Game).Level);
        Assert.Single(game.Logs.Messages, m => m.Contains(SavedKeys.Profile));
    }

    [Fact]
    public void A_frames_changes_are_written_together_when_it_ends_and_an_equal_value_writes_nothing()
    {
        using var game = new GameHarness();
        game.Step();
        var store = game.Resolve<PrefsService>().Store;
        var path = game.PrefsPath;
        var coins = game.Resolve<IProfileManager>().Coins;

        coins.Value = 120;
        game.Resolve<ISettingsManager>().Sound.Value = false;
        // Waiting for the writer shows that the old coins on disk are no matter of timing: the
        // change is not handed over while the frame is still open.
        Assert.True(store.WaitForWriter());
        Assert.Equal("{\"Coins\":0}", PrefsFile.StringAt(path, SavedKeys.Profile));

        game.Step();
        // Step hands the changes over, which clears IsDirty, but the write itself may still be
        // running, so the wait has to come before the file is read.
        Assert.False(store.IsDirty);
        Assert.True(store.WaitForWriter());
        Assert.Equal("{\"Coins\":120}", PrefsFile.StringAt(path, SavedKeys.Profile));
        Assert.Equal("{\"Sound\":false,\"Haptic\":true}", PrefsFile.StringAt(path, SavedKeys.Settings));

        var written = File.GetLastWriteTimeUtc(path);
        // The file's time is moved back a day so that a rewrite would show even if it came within
        // the clock's resolution.
        File.SetLastWriteTimeUtc(path, written.AddDays(-1));
        coins.Value = 120;
        Assert.False(store.IsDirty);
        game.Step();
        Assert.True(store.WaitForWriter());
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void Quitting_writes_the_last_frames_changes_before_the_game_ends()
    {
        var dir = NewDataDir();
        var first = new GameHarness(dir);
        first.Step();
        // No Step follows this change, so disposing App is what has to put 77 on disk.
        first.Resolve<IProfileManager>().Coins.Value = 77;
        first.App.Dispose();

        using var second = new GameHarness(dir);
        Assert.Equal(77, second.Resolve<IProfileManager>().Coins.Value);
    }

    [Fact]
    public void Saved_settings_come_back_on_the_next_run_and_haptics_follow_them_from_the_start()
    {
        var dir = NewDataDir();
        // The first run ends without its harness clean-up, which would delete the data folder.
        var first = new GameHarness(dir);
        // No frame runs in this test. The first game's changes are saved by the disposal, and in
        // the second the haptics and the audio source follow the loaded settings before a Step.
        var settings = first.Resolve<ISettingsManager>();
        settings.Haptic.Value = false;
        settings.Sound.Value = false;
        first.Resolve<IProfileManager>().Coins.Value = 250;
        first.App.Dispose();

        using var second = new GameHarness(dir);
        var again = second.Resolve<ISettingsManager>();
        Assert.False(again.Haptic.Value);
        Assert.False(again.Sound.Value);
        Assert.False(second.Platform.Haptics.Enabled);
        Assert.Equal(250, second.Resolve<IProfileManager>().Coins.Value);

        var source = second.Host.PersistentScene.FindComponents<AudioSource>().Single();
        Assert.True(source.Mute);

        // Resetting has to reach the haptics and the audio source at once, without a Step, and not
        // just the saved record.
        again.ResetDefaults();
        Assert.True(second.Platform.Haptics.Enabled);
        Assert.False(source.Mute);
        Assert.Equal("{\"Sound\":true,\"Haptic\":true}", PrefsFile.StringAt(second.PrefsPath, SavedKeys.Settings));
    }

    /// <summary>
    /// The folder exists on return, so a test can write prefs.json before the game starts. The
    /// random name keeps tests apart.
    /// </summary>
    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
