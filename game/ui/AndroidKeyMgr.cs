using Ringwing.Engine;

namespace Ringwing;

/// <summary>The one reader of the back key: runs the newest registered handler.</summary>
public class AndroidKeyMgr : Singleton<AndroidKeyMgr>
{
    public static readonly List<Action> mBackKeyCallback = new();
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
