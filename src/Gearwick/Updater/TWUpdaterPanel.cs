/*
 * Shows the progress of an update run and lets the player answer its failures. OnStart launches
 * one short task that hides the dialog, then starts the colour check and the inherited StartUpdate
 * side by side. The overridden hooks only record a target or open a dialog, while OnFrame moves
 * the bar and changes the tip. Those paths meet in currentProgress, which the hooks write and
 * OnFrame reads. UI fields are null-checked at use, so a scene may leave some of them out.
 */
using System.Collections;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

/// <summary>
/// The component of the scene "Update": starts an update run when the scene starts, turns its hooks
/// into the progress bar, rotating tips and dialogs, offers a fresh run after an error, and loads the
/// scene "Launcher" on success. Builds its default layout when the scene gives it none. Main thread.
/// </summary>
public class TWUpdaterPanel : TWBundleUpdater
{
    public const string LauncherScene = "Launcher";
    /// <summary>
    /// Keys are numbered from 1 but indexed from 0: tips[0] is LOADING_TIP_1 and tips[15] is
    /// LOADING_TIP_16.
    /// </summary>
    static readonly string[] tips = Enumerable.Range(1, 16).Select(n => "LOADING_TIP_" + n).ToArray();

    public Image? slider;
    public UIText? progressMessageLabel;
    public UIText? tipsLabel;
    /// <summary>
    /// Where the bar is heading, from 0 to 1; the fill shown on screen may lag behind it.
    /// </summary>
    public float currentProgress;
    public double currentTime;
    /// <summary>
    /// Indices already shown in the present round; showTips empties it once the round is complete.
    /// </summary>
    public readonly List<int> tipsList = new();
    /// <summary>
    /// Must not exceed the number of keys, since showTips uses it as the bound for an index into
    /// them.
    /// </summary>
    public int tipsLen = tips.Length;
    public int tipsIndex;
    public TWDoubleCheckPanel? doubleCheckPanel;
    public TaskHandle? current;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The slider alone decides: a scene that sets it keeps its own layout and must supply the
        // labels and dialog too.
        if (slider == null) UpdaterPanelLayout.Build(this);
    }

    protected override void OnStart() => StartTask(SceneStart());

    IEnumerator SceneStart()
    {
        // The desktop host has no online services to initialise before the run.
        doubleCheckPanel?.SceneObject.SetActive(false);
        // The dialog has to be hidden first, because in the default layout it lies over the centre
        // patch that this check samples.
        StartTask(GammaCheck());
        current = StartTask(StartUpdate());
        currentTime = ServerTimestamp.GetServerTimestamp();
        showTips();
        yield break;
    }

    IEnumerator GammaCheck()
    {
        // The capture must wait until the frame has been drawn, or the patch might not be on
        // screen yet.
        yield return WaitEndOfFrame.Instance;
        checkLinearGamma();
    }

    protected override void OnFrame()
    {
        if (slider != null)
        {
            float f = slider.FillAmount, t = currentProgress;
            // A lower target is taken at once, and so is one closer than 0.01, which ends the
            // easing. Otherwise the bar covers a share of the gap: from 0.2 towards 0.7 with a
            // 0.02 s frame the share is 0.2, giving 0.3. The clamp stops frames over 0.1 s from
            // overshooting.
            if (f > t || Math.Abs(f - t) < 0.01f) slider.FillAmount = t;
            else slider.FillAmount = f + (t - f) * Math.Clamp(Time.DeltaTime * 10, 0, 1);
        }
        double now = ServerTimestamp.GetServerTimestamp();
        if (now - currentTime >= 5)
        {
            currentTime = now;
            showTips();
        }
    }

    public void showTips()
    {
        int r;
        // Draws again until the index is new to this round; the count test ends the loop when no
        // unused index is left.
        do r = Random.Shared.Next(tipsLen);
        while (tipsList.Contains(r) && tipsList.Count < tipsLen);
        tipsList.Add(r);
        tipsIndex = r;
        if (tipsLabel != null) tipsLabel.Text = GetStringByName(tips[r]);
        // Clearing after the last tip starts a new round, whose first tip may equal the one just
        // shown.
        if (tipsList.Count >= tipsLen) tipsList.Clear();
    }

    /// <summary>Whether the screen shows the centre patch darker than a linear-space device would (a gamma-space device).</summary>
    public void checkLinearGamma()
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var c = shot.GetPixel(shot.Width / 2, shot.Height / 2);
        EngineLog.Log("Gamma0: " + shot.Width + ", " + shot.Height);
        EngineLog.Log("Gamma1: " + c.R + ", " + c.G + ", " + c.B);
        // Red alone decides. The default patch is 0.8 grey, so a reading of 0.5 sets the flag,
        // while 0.6 leaves it untouched.
        if (c.R < 0.56f)
        {
            AppConst.IsGamma = true;
            SceneObject.Find("MainPage")?.GetOrAddComponent<UIColorCalibration>();
        }
        EngineLog.Log("Gamma2: " + AppConst.IsGamma);
        EngineObject.Destroy(shot);
    }

    public void checkAndStartUpdate() => current = StartTask(StartUpdate());

    /// <summary>
    /// "0" starts a run and "-1" offers only quitting; other codes are just logged.
    /// </summary>
    public void onStartInit(string ret)
    {
        EngineLog.Log(ret);
        if (ret == "0") current = StartTask(StartUpdate());
        else if (ret == "-1")
        {
            doubleCheckPanel?.SetBtnText(GetStringByName("BTN_OK"));
            doubleCheckPanel?.Show(GetStringByName("PERMISSION_TITLE"), GetStringByName("PERMISSION_CONTENT"), () => Application.Quit());
        }
    }

    public override void CallProgress(float progress) => currentProgress = progress;

    public override void CallMessage(string message)
    {
        if (progressMessageLabel != null) progressMessageLabel.Text = "";
    }

    public override void CallSuccess(string clientVersion, string appid)
    {
        LuaHelper.LogAFEvent("e01_getVersion", "finish");
        // The target must reach 1 along with the fill, or the next OnFrame would snap the bar back
        // to the older, lower target.
        currentProgress = 1;
        if (slider != null) slider.FillAmount = 1;
        SceneManager.LoadSceneAsync(LauncherScene);
    }

    /// <summary>
    /// The message is displayed as received, whereas the title is a key to look up.
    /// </summary>
    public override void OnError(string message)
    {
        LuaHelper.LogAFEvent("e01_getVersion", message);
        AskPair("TITLE_UPDATE_ERROR", message, Retry);
    }

    /// <summary>The player's OK restarts the program; the run does not restart it on its own.</summary>
    public override void OnFatalError(string message)
    {
        LuaHelper.LogAFEvent("e01_getVersion", message);
        doubleCheckPanel?.SetBtnText(GetStringByName("BTN_OK"));
        doubleCheckPanel?.Show(GetStringByName("TITLE_UPDATE_ERROR"), GetStringByName("DATA_PATH_EMPTY"), Restart);
    }

    public override void OnUpdateAPK(string url)
    {
        void OpenStore()
        {
            Application.OpenUrl(url);
            doubleCheckPanel?.SceneObject.SetActive(true); // the dialog stays up; its OK has been spent
        }
        AskPair("TITLE_UPDATE_ERROR", GetStringByName("UPDATE_APK"), OpenStore);
    }

    public override void OnServerMaintenance() =>
        AskPair("SERVER_MAINTENANCE_TITLE", GetStringByName("SERVER_MAINTENANCE_CONTENT"), Retry);

    /// <summary>
    /// Cancel quits the program. Without a dialog panel nothing is shown and neither action runs.
    /// </summary>
    void AskPair(string titleKey, string content, Action onOk)
    {
        doubleCheckPanel?.SetBtnText(GetStringByName("BTN_OK"), GetStringByName("BTN_CANCEL"));
        doubleCheckPanel?.Show(GetStringByName(titleKey), content, onOk, () => Application.Quit());
    }

    void Retry()
    {
        current?.Stop();
        StartTask(StartUpdate());
    }

    static void Restart()
    {
        try
        {
            LuaHelper.RestartApp();
        }
        catch (Exception e)
        {
            // A failed restart still ends the program, with exit code 1, after logging the reason.
            EngineLog.LogError("Updater: the program could not be restarted: " + e.Message);
            Application.Quit(1);
        }
    }
}
