using CardBattler.Engine.Platform;
using CardBattler.Engine.Storage;
using CardBattler.Tests.Robustness;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>What the player is told about the save: in the game's alert look, in both languages, over the game without blocking it.</summary>
public sealed class StorageNoticeTests : IDisposable
{
    readonly string? oldLang = Environment.GetEnvironmentVariable(SystemLanguage.OverrideVariable);
    readonly string folder = Directory.CreateTempSubdirectory("cardbattler-notice-").FullName;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, oldLang);
        try
        {
            if (File.Exists(folder)) File.Delete(folder);
            else Directory.Delete(folder, true);
        }
        catch (IOException) { }
    }

    HeadlessGame Start(bool japanese)
    {
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, japanese ? "ja" : "en");
        return new HeadlessGame(seed: 2, dataDir: folder);
    }

    static StorageNoticePanel? Notice(HeadlessGame game) =>
        game.Host.Scenes.Get(GameScenes.StorageNotice)?.FindDeep("NoticeCanvas")?.GetComponent<StorageNoticePanel>();

    // Several problems found in one start (a record kept aside, then a new game) share one overlay.
    [Fact]
    public void Several_problems_at_one_start_bring_up_one_notice()
    {
        var payload = DamagedSaveFileTests.GoodPayload();
        payload["GameParamData"]!["playerData"]!.AsObject().Remove("Coin");
        File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), DamagedSaveFileTests.Envelope(payload.ToJsonString()));

        using var game = Start(japanese: false);
        game.WaitForSetUp();
        game.RunSeconds(1);

        Assert.Single(game.Host.Scenes.Loaded, s => s.Name == GameScenes.StorageNotice);
    }

    [Theory]
    [InlineData(true, "セーブデータについて", "壊れたファイルを {0} に移しました。\nひとつ前のセーブを読み込みました。")]
    [InlineData(false, "About your save", "A damaged file was set aside as {0}.\nThe previous copy of your save was loaded.")]
    public void A_restore_from_the_backup_is_told_naming_the_file_set_aside(bool japanese, string title, string text)
    {
        var good = DamagedSaveFileTests.Envelope(DamagedSaveFileTests.GoodPayload().ToJsonString());
        File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), good[..100]);
        File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName + ".bak"), good);

        using var game = Start(japanese);
        game.WaitForSetUp();
        game.RunSeconds(1);

        var notice = Notice(game);
        Assert.NotNull(notice);
        string aside = Path.GetFileName(Assert.Single(Directory.GetFiles(folder, "save.json.corrupt-*")));
        Assert.Equal(title, notice.titleText.Value);
        Assert.Equal(string.Format(text, aside), notice.noticeText.Value);
        Assert.Equal(1f, notice.panel.Transform.LocalScale.X, 0.01f);

        // It only reports: a tap on it reaches whatever lies below.
        var hit = EventSystem.Raycast(game.Host, notice.panel.Transform.CanvasCenter);
        Assert.True(hit == null || hit.Scene?.Name != GameScenes.StorageNotice, $"the notice takes taps: {hit?.Path}");

        // Time to read, then out of the way; the battle scene's reload does not cut it short.
        game.RunSeconds(StorageNoticePanel.waitTime - 2);
        Assert.Equal(1f, notice.panel.Transform.LocalScale.X, 0.01f);
        game.RunSeconds(3);
        Assert.Equal(0.01f, notice.panel.Transform.LocalScale.X, 0.001f);
    }

    [Theory]
    [InlineData(true, "セーブできません。進行状況は保存されていません。\n保存先: {0}")]
    [InlineData(false, "Saving failed: your progress is not being kept.\nSave folder: {0}")]
    public void Saving_that_fails_is_told_with_the_folder(bool japanese, string text)
    {
        using var game = Start(japanese);
        game.WaitForSetUp();
        Assert.Null(Notice(game));

        // The data folder is gone and a file stands in its place: nothing can be written there.
        Directory.Delete(folder, true);
        File.WriteAllText(folder, "not a folder");
        SaveLoadManager.Instance!.SaveGameParamData();
        game.RunSeconds(1);

        var notice = Notice(game);
        Assert.NotNull(notice);
        Assert.Equal(string.Format(text, Path.GetFullPath(folder)), notice.noticeText.Value);
        Assert.Equal(1f, notice.panel.Transform.LocalScale.X, 0.01f);
    }
}
