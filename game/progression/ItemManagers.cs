/*
 * Each GetFindCode ignores its argument and returns a new Book with a fixed CODE: 20000 for
 * pilots, 30000 for ships, 40000 for engines.
 */
namespace Ringwing;

public static class PilotManager { public static Book GetFindCode(int _nCode) => new() { CODE = 20000 }; }
public static class ShipManager { public static Book GetFindCode(int _nCode) => new() { CODE = 30000 }; }
public static class EngineManager { public static Book GetFindCode(int _nCode) => new() { CODE = 40000 }; }
