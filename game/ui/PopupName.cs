using System.Globalization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Choosing the display name: a text field that starts with the current name, with a blinking
/// caret at its end, and OK and Cancel. Typing adds characters (whatever the keyboard's input
/// method composes, Hangul included), Backspace rubs out the last one, Enter is OK and the back
/// key (Escape) is Cancel. OK keeps a name that follows the rule and closes; a name that does not
/// stays in the field with the reason under it. Cancel leaves the name as it was.
/// </summary>
public class PopupName : Popup
{
    /// <summary>
    /// The field holds at most this many characters: room to type past the limit and be told, no more.
    /// </summary>
    public const int MAX_FIELD = DisplayName.MAX + 8;
    public const float CARET_BLINK = 0.5f;

    public Text? textField;
    public Text? textProblem;

    /// <summary>What the field holds.</summary>
    public string Value { get; private set; } = "";
    /// <summary>Why the last OK was refused (None when it was not).</summary>
    public NameProblem Problem { get; private set; }

    private float caretClock;
    private bool caretShown = true;
    private string shownValue = "\0";
    private bool shownCaret;
    private long takenFrame = -1;

    protected override void Awake()
    {
        base.Awake();
        AndroidKeyMgr.Instance.AddBackKeyEvent(ButtonCancel);
        Input.TakesText = true;
        Value = DisplayName.ForSession(GameApp.Options.PlayerName) ?? GPGSManager.Instance.PlayerName;
        if (new StringInfo(Value).LengthInTextElements > MAX_FIELD) Value = "";
        Show();
    }

    protected override void OnDestroy()
    {
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(ButtonCancel);
        Input.TakesText = false;
    }

    protected override void Update()
    {
        TakeTyping();
        // Enter is OK also when no button has the focus yet (the popup was opened with the mouse)
        if (Input.GetKeyDown(Keys.Enter))
        {
            World.Current!.Input.Consume(Keys.Enter);
            ButtonOK();
        }
        caretClock += Time.UnscaledDeltaTime;
        if (caretClock >= CARET_BLINK) { caretClock -= CARET_BLINK; caretShown = !caretShown; }
        Show();
    }

    /// <summary>This frame's typing and Backspace, taken once (OK pressed in the same frame sees them too).</summary>
    private void TakeTyping()
    {
        if (takenFrame == Time.FrameCount) return;
        takenFrame = Time.FrameCount;
        bool changed = false;
        if (Input.EraseDown && Value.Length > 0)
        {
            // a whole letter goes, a Hangul syllable or a letter with its marks included
            var info = new StringInfo(Value);
            Value =
                info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
            changed = true;
        }
        var typed = Input.Typed;
        if (typed.Length > 0)
        {
            var info = new StringInfo(Value + typed);
            int keep = Math.Min(info.LengthInTextElements, MAX_FIELD);
            var next = info.SubstringByTextElements(0, keep);
            if (next != Value) { Value = next; changed = true; }
        }
        if (changed)
        {
            // the reason was for what the field held before
            Problem = NameProblem.None;
            caretClock = 0;
            caretShown = true;
        }
    }

    private void Show()
    {
        if (textField != null && (shownValue != Value || shownCaret != caretShown))
        {
            shownValue = Value;
            shownCaret = caretShown;
            textField.Value = caretShown ? Value + "|" : Value;
        }
        if (textProblem != null)
        {
            int reason = DisplayName.ReasonText(Problem);
            textProblem.GameObject.SetActive(reason != 0);
            if (reason != 0) textProblem.Value = TextManager.GetText(reason);
        }
    }

    /// <summary>Keeps the name when it follows the rule and closes; otherwise says why and stays open.</summary>
    public void ButtonOK()
    {
        TakeTyping();
        Problem = DisplayName.Check(Value, out var name);
        if (Problem == NameProblem.None && DisplayName.Choose(name)) ButtonClose();
        else Show();
    }

    /// <summary>Closes with the name as it was.</summary>
    public void ButtonCancel() => ButtonClose();

    public override void ButtonClose()
    {
        Input.TakesText = false;
        base.ButtonClose();
    }
}
