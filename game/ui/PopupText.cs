using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The message box: a title, a message and either an OK button or No and Yes buttons. The buttons
/// only run the opener's callbacks (each at most once); the opener closes the box. The back key
/// removes the box without running any callback.
/// </summary>
public partial class PopupText : Popup
{
    public Text? textTitle;
    public Text? textInfo;
    public GameObject? objButtonOne;
    public GameObject? objButtonTwo;
    public Action? action1;
    public Action? action2;

    /// <summary>Shows at once, without the pop.</summary>
    protected override void Awake() => AndroidKeyMgr.Instance.AddBackKeyEvent(PopupBackkey);

    protected override void OnDestroy() => AndroidKeyMgr.Instance.RemoveBackKeyEvent(PopupBackkey);

    /// <summary>
    /// A message with an OK button that closes it, under the UI root; null when there is no UI to show it in.
    /// </summary>
    public static PopupText? ShowMessage(string _title, string _info)
    {
        var template = Resources.Load<Template>("Prefabs/Popup/PopupText");
        var root = UIManager.Instance;
        if (template == null || root == null) return null;
        var popup = Instantiate(template, root.Transform).GetComponent<PopupText>();
        if (popup == null) return null;
        var go = popup.GameObject;
        popup.Set(_title, _info, () => Destroy(go));
        return popup;
    }

    /// <summary>Makes the box's back key the newest handler again (after a screen has cleared the list).</summary>
    public void RenewBackKey()
    {
        AndroidKeyMgr.Instance.RemoveBackKeyEvent(PopupBackkey);
        AndroidKeyMgr.Instance.AddBackKeyEvent(PopupBackkey);
    }

    public void Set(string _strTitle, string _strInfo, Action? _action1)
    {
        SetTexts(_strTitle, _strInfo);
        UiKit.Show(objButtonOne, true);
        UiKit.Show(objButtonTwo, false);
        action1 = _action1;
    }

    public void Set(string _strTitle, string _strInfo, Action? _actionNo, Action? _actionYes)
    {
        SetTexts(_strTitle, _strInfo);
        UiKit.Show(objButtonOne, false);
        UiKit.Show(objButtonTwo, true);
        action1 = _actionNo;
        action2 = _actionYes;
    }

    private void SetTexts(string title, string info)
    {
        if (textTitle != null)
        {
            textTitle.Value = title;
            // an empty title gives its room to the message
            textTitle.GameObject.SetActive(!string.IsNullOrEmpty(title));
        }
        if (textInfo != null) textInfo.Value = info;
    }

    public void ButtonOK() => Run(ref action1);

    public void ButtonNo() => Run(ref action1);

    public void ButtonYes() => Run(ref action2);

    private static void Run(ref Action? a)
    {
        var run = a;
        a = null;
        run?.Invoke();
    }

    /// <summary>The back key: the box goes at once, no callback runs.</summary>
    public void PopupBackkey() => Destroy(GameObject);
}
