/*
 * Both Show overloads fill the same panel and switch it between its two button layouts, storing
 * callbacks for the visible layout and nulling those of the other. The click handlers take their
 * callback out of its field, run it and hide the panel. Show leaves button labels alone, so a
 * label keeps its last text until SetBtnText changes it.
 */
using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// The updater's dialog: a title, a text and either an OK/cancel pair or a single OK button, each with
/// a child "Text" that carries its label. A stored callback runs once per click. Main thread.
/// </summary>
public class TWDoubleCheckPanel : Behaviour
{
    public UIText? titleText;
    public UIText? contentText;
    public Action? currentDoubleOK;
    public Action? currentDoubleCancel;
    public Action? currentSingleOk;
    public SceneObject? doubleOkButton;
    public SceneObject? doubleCancelButton;
    public SceneObject? singleOkButton;

    public void Show(string title, string content, Action? onOk, Action? onCancel)
    {
        EngineLog.Log("call show");
        SetTexts(title, content);
        currentDoubleOK = onOk;
        currentDoubleCancel = onCancel;
        currentSingleOk = null;
        doubleOkButton?.SetActive(true);
        doubleCancelButton?.SetActive(true);
        singleOkButton?.SetActive(false);
    }

    public void Show(string title, string content, Action? onOk)
    {
        SetTexts(title, content);
        currentSingleOk = onOk;
        // Dropping the pair's callbacks keeps an earlier question's answer from running while this
        // single-button message is up.
        currentDoubleOK = null;
        currentDoubleCancel = null;
        doubleOkButton?.SetActive(false);
        doubleCancelButton?.SetActive(false);
        singleOkButton?.SetActive(true);
    }

    public void SetBtnText(string okBtnStr, string cancelBtnStr)
    {
        SetLabel(doubleOkButton, okBtnStr);
        SetLabel(doubleCancelButton, cancelBtnStr);
    }

    public void SetBtnText(string btnStr) => SetLabel(singleOkButton, btnStr);

    public void OnClickDoubleOK()
    {
        // Hidden before the callback runs, so a callback that calls Show again leaves the new
        // dialog visible.
        SceneObject.SetActive(false);
        Take(ref currentDoubleOK)?.Invoke();
    }

    public void OnClickDoubleCancel()
    {
        Take(ref currentDoubleCancel)?.Invoke();
        SceneObject.SetActive(false);
    }

    public void OnClickSingleOK()
    {
        Take(ref currentSingleOk)?.Invoke();
        SceneObject.SetActive(false);
    }

    void SetTexts(string title, string content)
    {
        SceneObject.SetActive(true);
        if (titleText != null) titleText.Text = title;
        if (contentText != null) contentText.Text = content;
    }

    static void SetLabel(SceneObject? button, string text)
    {
        // A missing button, "Text" child or UIText component makes the pattern fail, and the label
        // is left unchanged without an error.
        if (button?.Transform.Find("Text")?.SceneObject.GetComponent<UIText>() is { } label) label.Text = text;
    }

    static Action? Take(ref Action? slot)
    {
        var action = slot;
        // Emptied before the caller invokes the action, so a second click gets null, and a
        // callback stored by a nested Show is not wiped afterwards.
        slot = null;
        return action;
    }
}
