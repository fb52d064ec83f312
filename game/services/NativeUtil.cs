using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The bridge to the native toast plug-in of the Android build. Off Android there is no plug-in:
/// set-up stops early and <see cref="ShowToast"/> does nothing.
/// </summary>
public class NativeUtil : Component
{
    public const string PLUGIN_CLASS = "com.quarnix.nativeutil.Util";

    public static NativeUtil? mInst;
    /// <summary>The Android activity and the plug-in class; never set on the desktop.</summary>
    public static object? mActivity;
    public static object? mPlugin;

    public static NativeUtil Instance
    {
        get
        {
            if (mInst.Alive() && mInst!.GameObject.World == World.Current) return mInst;
            mInst = GameObject.FindObjectOfType<NativeUtil>();
            if (mInst == null) mInst = new GameObject("NativeUtil").AddComponent<NativeUtil>();
            return mInst;
        }
    }

    public static bool IsAndroid => OperatingSystem.IsAndroid();

    protected override void Awake()
    {
        if (Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        mInst = this;
        GameObject.Name = "NativeUtil";
        if (Application.IsPlaying) GameObject.DontDestroyOnLoad = true;
        if (mPlugin != null || !IsAndroid) return;
        // an Android build would take the activity and the plug-in here through the Java bridge;
        // this program has no Java bridge, so there is nothing to take
    }

    protected override void OnDestroy()
    {
        if (mInst == this) mInst = null;
    }

    /// <summary>A short native toast on Android; nothing elsewhere.</summary>
    public void ShowToast(string _msg)
    {
        // only an Android build carries the plug-in; this program never has one, so no toast is shown
    }

    internal static void ResetClassState()
    {
        mInst = null;
        mActivity = null;
        mPlugin = null;
    }
}
