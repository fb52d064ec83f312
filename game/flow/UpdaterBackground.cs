/*
 * Scatters a decoration at random, moves it down each frame and sends it back above once it has
 * left the bottom, so one object serves endlessly.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>A background decoration drifting down the screen; the far layer drifts slower.</summary>
public class UpdaterBackground : Component
{
    public bool bIsBack;
    public float fSpeed = 20f;

    protected override void Awake()
    {
        Transform.LocalPosition = new Vector3(Rand.Range(-700f, 700f), Rand.Range(-1000f, 1600f), 0);
        Transform.Rotate(Rand.Range(0f, 360f));
        // Read once, so bIsBack must be set before Awake runs.
        fSpeed = bIsBack ? Rand.Range(20f, 25f) : Rand.Range(35f, 45f);
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Y -= fSpeed * Time.DeltaTime;
        if (p.Y < -1100f)
        {
            float x = Rand.Range(-700f, 700f);
            float y = Rand.Range(-200f, 300f);
            // Re-enters at a height of 1000 to 1500, keeping its speed.
            p = new Vector3(x, y + 1200f, 0);
            Transform.Rotate(Rand.Range(0f, 360f));
        }
        Transform.LocalPosition = p;
    }
}
