/*
 * Ties the shared collection screen to engines by forwarding to EngineManager and to the profile's
 * UseEngine field. The base class drives it all: Awake reads the catalogue, LateUpdate the state
 * of the centred item, and the buttons change it.
 */
namespace Ringwing;

/// <summary>
/// The engine collection: every engine of the catalogue, buying with stars and choosing the one to fly with.
/// </summary>
public class PopupEngine : PopupCollection
{
    protected override int GetCount() => EngineManager.GetCount();
    protected override Book GetFindIndex(int _nIdx) => EngineManager.GetFindIndex(_nIdx);
    protected override Book GetFindCode(int _nCode) => EngineManager.GetFindCode(_nCode);
    protected override bool IsHaveItem(int _nCode) => EngineManager.IsHaveItem(_nCode);
    protected override bool IsNewItem(int _nCode) => EngineManager.IsNewItem(_nCode);
    protected override void AddHaveItem(int _nCode, bool _bNewIcon) => EngineManager.AddHaveItem(_nCode, _bNewIcon);
    protected override void SaveItems() => EngineManager.Save();
    protected override int GetCollectCount() => EngineManager.GetCollectCount();
    /// <summary>
    /// The code is appended directly, so engine 40000 loads Images/Engine/engine40000.
    /// </summary>
    protected override string PicturePath => "Images/Engine/engine";
    protected override int UseCode
    {
        get => UserManager.SAVE_DATA.UseEngine;
        // Changes the profile in memory only; the base class calls UserManager.Save after setting
        // it.
        set => UserManager.SAVE_DATA.UseEngine = value;
    }
    protected override int NameText(int _nCode) => TextId.EngineName(_nCode);
    /// <summary>
    /// Does nothing when there is no UIManager.
    /// </summary>
    protected override void Reopen() => UIManager.Instance?.ButtonEngine();
}
