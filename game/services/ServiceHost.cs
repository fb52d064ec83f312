using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// Delivers the desktop services' reports on the main thread, the way a platform SDK calls back:
/// never inside the call that asked, but in the update of a later frame, once a delay in real time
/// has passed. One hidden object per world carries the queue.
/// </summary>
public sealed class ServiceHost : Component
{
    static ServiceHost? s_Instance;

    readonly List<(long frame, double due, Action action)> queue = new();
    /// <summary>Reports handed in from other threads (network replies), run in the next update.</summary>
    static readonly System.Collections.Concurrent.ConcurrentQueue<Action> s_FromThreads = new();
    readonly List<Action> ready = new();

    /// <summary>The host of the current world, created when first needed.</summary>
    public static ServiceHost Instance
    {
        get
        {
            if (s_Instance.Alive() && s_Instance!.GameObject.World == World.Current) return s_Instance;
            s_Instance = GameObject.FindObjectOfType<ServiceHost>();
            if (s_Instance == null)
            {
                var go = new GameObject("ServiceHost") { DontDestroyOnLoad = true };
                s_Instance = go.AddComponent<ServiceHost>();
            }
            return s_Instance;
        }
    }

    internal static void ResetClassState()
    {
        s_Instance = null;
        s_FromThreads.Clear();
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in the next update; callable from any thread.
    /// </summary>
    public static void PostFromAnyThread(Action action) => s_FromThreads.Enqueue(action);

    /// <summary>
    /// Runs <paramref name="action"/> in a later frame, at least <paramref name="delaySeconds"/> of real time from now.
    /// </summary>
    public static void Post(Action action, float delaySeconds = 0f)
    {
        var host = Instance;
        var time = host.GameObject.World.Time;
        host.queue.Add((time.FrameCount, time.RealTime + delaySeconds, action));
    }

    /// <summary>Reports still waiting.</summary>
    public int Pending => queue.Count;

    protected override void Update()
    {
        var time = GameObject.World.Time;
        for (int i = 0; i < queue.Count; i++)
        {
            var (frame, due, action) = queue[i];
            if (frame >= time.FrameCount || due > time.RealTime + 1e-6) continue;
            ready.Add(action);
            queue.RemoveAt(i);
            i--;
        }
        while (s_FromThreads.TryDequeue(out var fromThread)) ready.Add(fromThread);
        // reports run in the order they were posted; one may post the next
        for (int i = 0; i < ready.Count; i++)
        {
            try { ready[i](); }
            catch (Exception e) { Log.Error($"a service report failed: {e}"); }
        }
        ready.Clear();
    }
}
