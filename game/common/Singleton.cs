using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Base of the long-lived services: one cached instance per service type, found in the scene or
/// created on first use, kept across scene loads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    protected static T? mInst;
    protected static bool mIsQuit;

    public static T Instance
    {
        get
        {
            if (mInst.Alive() && mInst!.GameObject.World == World.Current) return mInst;
            mInst = GameObject.FindObjectOfType<T>();
            if (mInst == null)
            {
                var go = new GameObject(typeof(T).Name);
                mInst = go.AddComponent<T>();
            }
            return mInst;
        }
    }

    public static bool HasInstance => mInst.Alive() && mInst!.GameObject.World == World.Current;

    protected sealed override void Awake()
    {
        if (Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        mInst = (T)this;
        GameObject.Name = typeof(T).Name;
        if (Application.IsPlaying) GameObject.DontDestroyOnLoad = true;
        OnInit();
    }

    protected override void OnApplicationQuit() { mIsQuit = true; }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        if (mIsQuit) return;
        if (mInst == this) mInst = null;
        OnFree();
    }

    /// <summary>Runs once the instance is registered.</summary>
    protected virtual void OnInit() { }

    /// <summary>Runs after the instance has been released.</summary>
    protected virtual void OnFree() { }

    internal static void ResetClassState() { mInst = null; mIsQuit = false; }
}
