namespace Ringwing.Tests.Progression;

public static class StoredRecords
{
    /// <summary>The four stored records, as the store holds them now.</summary>
    public static string[] Records(this GameFixture game) => new[]
    {
        game.Store.GetString(UserManager.SAVE_KEY, "<absent>"),
        game.Store.GetString(PilotManager.SAVE_KEY, "<absent>"),
        game.Store.GetString(ShipManager.SAVE_KEY, "<absent>"),
        game.Store.GetString(EngineManager.SAVE_KEY, "<absent>"),
    };
}
