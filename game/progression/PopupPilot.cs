/*
 * Supplies the pilot side of PopupCollection: item lookups, ownership and saving are forwarded to
 * PilotManager, while the pilot in use is read from and written to the player's profile.
 */
namespace Ringwing;

/// <summary>
/// The pilot collection: every pilot of the catalogue, buying with stars and choosing the one to fly with.
/// </summary>
public class PopupPilot : PopupCollection
{
    protected override int GetCount() => PilotManager.GetCount();
    protected override Book GetFindIndex(int _nIdx) => PilotManager.GetFindIndex(_nIdx);
    protected override Book GetFindCode(int _nCode) => PilotManager.GetFindCode(_nCode);
    protected override bool IsHaveItem(int _nCode) => PilotManager.IsHaveItem(_nCode);
    protected override bool IsNewItem(int _nCode) => PilotManager.IsNewItem(_nCode);
    protected override void AddHaveItem(int _nCode, bool _bNewIcon) => PilotManager.AddHaveItem(_nCode, _bNewIcon);
    protected override void SaveItems() => PilotManager.Save();
    protected override int GetCollectCount() => PilotManager.GetCollectCount();
    /// <summary>
    /// PopupLuckyChance.ShowItem appends the item code to this same prefix, so code 20001 gives
    /// Images/Pilot/pilot20001.
    /// </summary>
    protected override string PicturePath => "Images/Pilot/pilot";
    /// <summary>
    /// The setter only assigns the profile field; it calls no save itself.
    /// </summary>
    protected override int UseCode
    {
        get => UserManager.SAVE_DATA.UsePilot;
        set => UserManager.SAVE_DATA.UsePilot = value;
    }
    protected override int NameText(int _nCode) => TextId.PilotName(_nCode);
    /// <summary>
    /// Does nothing when there is no UIManager.
    /// </summary>
    protected override void Reopen() => UIManager.Instance?.ButtonPilot();
}
