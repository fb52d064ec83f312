using System.Numerics;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// A quiet line at the foot of the screen while the online league cannot be reached and runs or
/// achievements wait to be sent: "offline, will send later", never an error box. Hidden during a
/// run, and whenever nothing waits or the league answers again.
/// </summary>
public sealed class LeagueNotice : Component
{
    const int SORTING_ORDER = 700;
    Text? text;
    GameObject? holder;
    bool shown;

    public bool IsShown => shown;

    protected override void Update()
    {
        bool show =
            PlatformServices.GameServices is OnlineGameServices league && league.IsAuthenticated && !league.Online
            && league.Outbox.Count > 0 && GameManager.GetGameState() != GameState.GamePlay;
        if (show == shown) return;
        shown = show;
        if (show && holder == null) Build();
        holder?.SetActive(show);
    }

    void Build()
    {
        holder = new GameObject("LeagueNotice", Transform);
        holder.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        var pill =
            UiKit.Panel("Pill", holder.Transform, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(460, 52));
        text = UiKit.Label("Text", pill.Transform, TextId.LeagueOffline, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(440, 44),
            UiPalette.SmallSize, UiPalette.TextSecondary);
    }
}
