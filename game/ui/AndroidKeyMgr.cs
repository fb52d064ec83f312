using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The one reader of the back key. Keeps one ordered list of handlers for the whole game and,
/// on a back-key press, runs the newest one; the handler's own code closes whatever it belongs
/// to, and that removes it from the list. Handlers are equal when they call the same operation
/// on the same object, so a popup can remove its handler by naming it again.
/// </summary>
public class AndroidKeyMgr : Singleton<AndroidKeyMgr>
{
    public static readonly List<Action> mBackKeyCallback = new();

    internal static new void ResetClassState()
    {
        Singleton<AndroidKeyMgr>.ResetClassState();
        mBackKeyCallback.Clear();
    }

    /// <summary>While set, the back key does nothing. A plain flag: the last writer wins.</summary>
    public bool bIgnore;

    public void AddBackKeyEvent(Action _callback)
    {
        if (!mBackKeyCallback.Contains(_callback)) mBackKeyCallback.Add(_callback);
    }

    public void RemoveBackKeyEvent(Action _callback) => mBackKeyCallback.Remove(_callback);

    public void Clear() => mBackKeyCallback.Clear();

    protected override void Update()
    {
        if (bIgnore) return;
        if (!Input.BackKeyDown) return;
        if (mBackKeyCallback.Count == 0) return;
        mBackKeyCallback[^1]();
    }
}
