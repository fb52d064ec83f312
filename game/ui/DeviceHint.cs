using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// A hint that names the controls of the device the player used last: the mouse, the keyboard
/// or a pad. Keeps following the language through the label's own text updater.
/// </summary>
public class DeviceHint : Component
{
    public int nPointerText;
    public int nKeyboardText;
    public int nPadText;
    private TextUpdater? updater;
    private Text? text;
    private int shown = -1;

    public static DeviceHint Follow(Text label, int pointerText, int keyboardText, int padText)
    {
        var h = label.GameObject.AddComponent<DeviceHint>();
        h.nPointerText = pointerText;
        h.nKeyboardText = keyboardText;
        h.nPadText = padText;
        return h;
    }

    protected override void Awake()
    {
        updater = GetComponent<TextUpdater>();
        text = GetComponent<Text>();
        Refresh();
    }

    protected override void Update() => Refresh();

    public int TextFor(InputDevice d) => d switch
    {
        InputDevice.Keyboard => nKeyboardText,
        InputDevice.Pad => nPadText,
        _ => nPointerText,
    };

    private void Refresh()
    {
        int id = TextFor(Input.LastDevice);
        if (id == shown) return;
        shown = id;
        if (updater != null) updater.nTextNumber = id;
        if (text != null) text.Value = TextManager.GetText(id);
    }
}
