using System.Collections;
using System.Globalization;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Update;

/// <summary>
/// The update screen of the first scene. Before its first frame it makes sure the data folder holds the
/// content (extracting the packaged copy when needed), asks the update service for the current version,
/// downloads and verifies changed files and commits them, and finally loads the scene "Main". The screen's
/// elements are set up by the scene; the code shows, hides and fills them.
/// </summary>
public sealed partial class CHotUpdate : Component
{
    /// <summary>The scene the game runs in.</summary>
    public const string MainSceneName = "Main";

    /// <summary>The stored preference that says the data folder holds a complete extracted copy.</summary>
    public const string ExtractedPreference = "shouldCopyPersistent";

    /// <summary>How long a problem stays on screen before the game is entered anyway, in seconds.</summary>
    public const float NoticeSeconds = 3f;

    public Text title = null!;
    public Button settinsBtn = null!;
    public Slider progressBar = null!;
    public Text progressTxt = null!;
    public Button enterBtn = null!;
    public SceneObject hotUpdateTips = null!;
    public Text updateTipsTxt = null!;
    public Button hotUpdateOkBtn = null!;
    public Image? imgBg;
    public SceneObject resetPanel = null!;
    public Button resetOkBtn = null!;
    public Button resetCancelBtn = null!;
    public SceneObject popupPanel = null!;
    public Text popupContent = null!;
    public Button popupOkBtn = null!;
    public SceneObject nodeLoading = null!;
    public Text loadingTxt = null!;
    public SceneObject? overlap;
    public CanvasFit canvasScaler = null!;

    /// <summary>Where problems the update cannot go on with are shown (optional).</summary>
    public Text? noticeTxt;

    public PendingOperation? asyncOpera;
    public HotUpdateState curState = HotUpdateState.HUS_None;

    private float noticeUntil = float.NegativeInfinity;
    private int shownCount = -1;
    private int shownTotal = -1;
    private string shownProgress = string.Empty;

    /// <summary>Raised when the content is committed (tests and tools watch the update with it).</summary>
    public event Action<CHotUpdate>? Committed;

    protected override void OnFirstFrame()
    {
        var model = DeviceInfo.DeviceModel;
        Log.Info(model);
        if (model.ToLowerInvariant().Contains("ipad", StringComparison.Ordinal))
        {
            canvasScaler.HeightWeight = 1f;
        }

        Log.Info(model + " " + canvasScaler.HeightWeight.ToString(CultureInfo.InvariantCulture));
        enterBtn.OnClick.Listen(OnEnterGameBtnClick);
        settinsBtn.OnClick.Listen(OnSettingsBtnClick);
        resetOkBtn.OnClick.Listen(OnResetOkBtnClick);
        resetCancelBtn.OnClick.Listen(OnResetCancelBtnClick);
        popupOkBtn.OnClick.Listen(OnPopupOkBtnClick);
        curState = HotUpdateState.HUS_None;
        RecoverDataFolder();
        CheckExtractResource();
    }

    protected override void Update()
    {
        if (asyncOpera is not null)
        {
            loadingTxt.Value = ShellTexts.Current.Loading;
        }
        else
        {
            BindPanelData();
        }
    }

    public void OnEnterGameBtnClick()
    {
        settinsBtn.SceneObject.SetShown(false);
        enterBtn.SceneObject.SetShown(false);
        nodeLoading.SetShown(true);
        LoadMain();
    }

    public void OnSettingsBtnClick() => resetPanel.SetShown(true);

    /// <summary>Leaves the update: shows the loading indicator and loads the scene "Main".</summary>
    public void HotUpdateFinish()
    {
        curState = HotUpdateState.HUS_热更完毕;
        settinsBtn.SceneObject.SetShown(false);
        enterBtn.SceneObject.SetShown(false);
        nodeLoading.SetShown(true);
        progressBar.SceneObject.SetShown(false);
        speedTxt?.SceneObject.SetShown(false);
        var wait = noticeUntil - Time.ElapsedTime;
        if (wait > 0f && asyncOpera is null)
        {
            // A problem is on screen: give the player the time to read it before the screen goes.
            StartRoutine(LoadMainAfter(wait));
            return;
        }

        LoadMain();
    }

    /// <summary>Shows the screen's elements for the current state; runs every frame until "Main" loads.</summary>
    internal void BindPanelData()
    {
        if (curState != HotUpdateState.HUS_正在热更新)
        {
            speedTxt?.SceneObject.SetShown(false);
        }

        switch (curState)
        {
            case HotUpdateState.HUS_None:
                title.Value = ShellTexts.Current.TitleNone;
                settinsBtn.SceneObject.SetShown(false);
                SetBar(0f, 1f, 1f);
                progressTxt.Value = string.Empty;
                break;
            case HotUpdateState.HUS_解压资源:
                title.Value = ShellTexts.Current.TitleExtracting;
                settinsBtn.SceneObject.SetShown(false);
                SetBar(0f, maxCopyNum, curCopyNum);
                progressTxt.Value = ProgressText(curCopyNum, maxCopyNum);
                enterBtn.SceneObject.SetShown(false);
                break;
            case HotUpdateState.HUS_检测热更新:
                title.Value = ShellTexts.Current.TitleChecking;
                settinsBtn.SceneObject.SetShown(false);
                SetBar(0f, 1f, 0f);
                progressTxt.Value = string.Empty;
                break;
            case HotUpdateState.HUS_正在热更新:
                title.Value = ShellTexts.Current.TitleDownloading;
                settinsBtn.SceneObject.SetShown(false);
                AnimateDownloadBar();
                progressTxt.Value = ProgressText(curHotUpdateNum, maxHotUpdateNum);
                ShowDownloadSpeed();
                if (progressBar.Value >= maxHotUpdateNum && curHotUpdateNum >= maxHotUpdateNum)
                {
                    CommitUpdate();
                }

                break;
            case HotUpdateState.HUS_热更完毕:
                title.Value = ShellTexts.Current.TitleFinished;
                settinsBtn.SceneObject.SetShown(true);
                progressBar.SceneObject.SetShown(false);
                enterBtn.SceneObject.SetShown(false);
                nodeLoading.SetShown(true);
                break;
        }
    }

    private void OnResetOkBtnClick()
    {
        resetPanel.SetShown(false);
        progressBar.SceneObject.SetShown(false);
        curState = HotUpdateState.HUS_解压资源;
        Preferences.Set(ExtractedPreference, 0);
        AbandonDownload();
        StopAllRoutines();
        StartRoutine(OnExtractResource());
    }

    private void OnResetCancelBtnClick() => resetPanel.SetShown(false);

    private void OnPopupOkBtnClick()
    {
        popupPanel.SetShown(false);
        hotUpdateTips.SetShown(false);
        curState = HotUpdateState.HUS_正在热更新;
        StartDownloadRoutine(curHotUpdateNum);
    }

    /// <summary>
    /// The bar approaches the count of written files at eight times the gap per second, never slower than
    /// eight files per second, and never past the count: a long frame must not let the bar (and with it the
    /// commit) run ahead of the files actually written. It never falls more than the file in hand behind the
    /// count beside it, and is full once the last file is written: a "1/1" over a bar a third full reads as
    /// a screen that disagrees with itself, and the lag only kept the player waiting.
    /// </summary>
    private void AnimateDownloadBar()
    {
        SetBar(0f, maxHotUpdateNum, progressBar.Value);
        var value = progressBar.Value;
        if (value < curHotUpdateNum)
        {
            var step = Time.FrameDelta * MathF.Max(8f, (curHotUpdateNum - value) * 8f);
            value = curHotUpdateNum >= maxHotUpdateNum
                ? curHotUpdateNum
                : MathF.Max(MathF.Min(value + step, curHotUpdateNum), curHotUpdateNum - 1);
            progressBar.Value = value;
        }
    }

    private void SetBar(float min, float max, float value)
    {
        progressBar.MinValue = min;
        progressBar.MaxValue = max;
        progressBar.Value = value;
    }

    private string ProgressText(int count, int total)
    {
        if (count != shownCount || total != shownTotal)
        {
            shownCount = count;
            shownTotal = total;
            shownProgress = count.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        }

        return shownProgress;
    }

    private void LoadMain()
    {
        // One load only: a second one (the enter button and the end of the check in the same frames) would
        // build "Main" twice and start the Lua game twice.
        if (asyncOpera is not null)
        {
            return;
        }

        try
        {
            asyncOpera = Scenes.LoadAsync(MainSceneName);
        }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
        }
    }

    private IEnumerator LoadMainAfter(float seconds)
    {
        yield return new ForSeconds(seconds);
        LoadMain();
    }

    /// <summary>Shows a problem on the screen and logs it.</summary>
    private void ShowNotice(string playerText, string logText)
    {
        Log.Error(logText);
        if (noticeTxt is not null)
        {
            noticeTxt.Value = playerText;
            noticeTxt.SceneObject.SetShown(true);
        }

        noticeUntil = Time.ElapsedTime + NoticeSeconds;
    }

    private void RecoverDataFolder()
    {
        try
        {
            if (ContentStore.Recover(CGameUtil.DataPath))
            {
                Log.Info("finished an interrupted content commit");
            }

            LastGood.Recover();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not tidy the data folder: " + e.Message);
        }
    }
}
