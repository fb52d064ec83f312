/*
 * Supplies the ship side of PopupCollection: item lookups, ownership and saving are forwarded to
 * ShipManager, while the ship in use is read from and written to the player's profile.
 */
namespace Ringwing;

/// <summary>
/// The ship collection: every ship of the catalogue, buying with stars and choosing the one to fly with.
/// </summary>
public class PopupShip : PopupCollection
{
    protected override int GetCount() => ShipManager.GetCount();
    protected override Book GetFindIndex(int _nIdx) => ShipManager.GetFindIndex(_nIdx);
    protected override Book GetFindCode(int _nCode) => ShipManager.GetFindCode(_nCode);
    protected override bool IsHaveItem(int _nCode) => ShipManager.IsHaveItem(_nCode);
    protected override bool IsNewItem(int _nCode) => ShipManager.IsNewItem(_nCode);
    protected override void AddHaveItem(int _nCode, bool _bNewIcon) => ShipManager.AddHaveItem(_nCode, _bNewIcon);
    protected override void SaveItems() => ShipManager.Save();
    protected override int GetCollectCount() => ShipManager.GetCollectCount();
    /// <summary>
    /// PopupLuckyChance.ShowItem appends the item code to this same prefix, so code 30001 gives
    /// Images/Ship/ship30001.
    /// </summary>
    protected override string PicturePath => "Images/Ship/ship";
    /// <summary>
    /// Kept apart from the owned list: setting it assigns the profile field and saves nothing
    /// itself.
    /// </summary>
    protected override int UseCode
    {
        get => UserManager.SAVE_DATA.UseShip;
        set => UserManager.SAVE_DATA.UseShip = value;
    }
    protected override int NameText(int _nCode) => TextId.ShipName(_nCode);
    /// <summary>
    /// Without a UIManager this does nothing.
    /// </summary>
    protected override void Reopen() => UIManager.Instance?.ButtonShip();
}
