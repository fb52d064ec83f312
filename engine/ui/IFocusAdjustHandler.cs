namespace Ringwing.Engine;

/// <summary>A focused control that uses Left and Right itself (a slider); true when it took the step.</summary>
public interface IFocusAdjustHandler { bool OnFocusAdjust(int direction); }
