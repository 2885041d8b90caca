using System.Collections;
using CardBattler.Engine.Storage;

namespace CardBattler.Screens;

/// <summary>
/// Tells the player what went wrong with the save: a restore from the backup, a damaged file set aside,
/// a new game for want of a readable save, saving that fails. It has the alert's look and motion, lets
/// every tap through and only reports; what arrives together is told together.
/// </summary>
public class StorageNoticePanel : Component
{
    public GameObject panel = null!;
    public Text titleText = null!;
    public Text noticeText = null!;
    /// <summary>Seconds of real time a notice stays up: time to read a file name or a folder.</summary>
    public const float waitTime = 8f;

    readonly Queue<StoreProblem> pending = new();
    SaveLoadManager? source;
    bool running;

    public bool IsShowing => running;

    protected override void Start()
    {
        source = SaveLoadManager.Instance;
        if (source == null) return;
        foreach (var notice in source.Notices) pending.Enqueue(notice);
        source.NoticeAdded += Enqueue;
        if (pending.Count > 0) StartCoroutine(Show());
    }

    protected override void OnDestroy()
    {
        if (source != null) source.NoticeAdded -= Enqueue;
    }

    void Enqueue(StoreProblem notice)
    {
        pending.Enqueue(notice);
        if (!running && GameObject.ActiveInHierarchy) StartCoroutine(Show());
    }

    IEnumerator Show()
    {
        running = true;
        // Problems met in the same frame (a damaged file, then its backup restored) make one notice.
        yield return null;
        while (pending.Count > 0)
        {
            var batch = new List<StoreProblem>();
            while (pending.TryDequeue(out var n)) batch.Add(n);
            titleText.Value = FetchTitleText();
            noticeText.Value = FetchNoticeText(batch);
            TweenManager.Instance?.PopupUI(panel, waitTime);
            yield return new WaitForSecondsRealtime(0.3f + waitTime + 0.1f);
        }
        running = false;
    }

    public static string FetchTitleText() => Language.Pick("About your save", "セーブデータについて");

    /// <summary>One line per problem, in the order they were met; a repeated line is told once.</summary>
    public static string FetchNoticeText(IEnumerable<StoreProblem> notices) =>
        string.Join("\n", notices.Select(FetchLineText).Where(t => t.Length > 0).Distinct());

    static string FetchLineText(StoreProblem notice)
    {
        string name = Path.GetFileName(notice.File ?? "");
        switch (notice.Kind)
        {
            case StoreProblemKind.RestoredBackup:
                return Language.Pick("The previous copy of your save was loaded.", "ひとつ前のセーブを読み込みました。");
            case StoreProblemKind.MovedAside:
                return Language.Pick($"A damaged file was set aside as {name}.", $"壊れたファイルを {name} に移しました。");
            case StoreProblemKind.KeptAside:
                return Language.Pick($"What could not be read is kept in {name}.", $"読めなかったデータを {name} に残しました。");
            case StoreProblemKind.NoSaveFound:
                return Language.Pick("No readable save was found, so a new game has started.", "読めるセーブがないため、新しいゲームを始めました。");
            case StoreProblemKind.NotSaving:
                return Language.Pick($"Saving failed: your progress is not being kept.\nSave folder: {notice.File}",
                    $"セーブできません。進行状況は保存されていません。\n保存先: {notice.File}");
            default:
                return Language.NoText("FetchNoticeText");
        }
    }
}
