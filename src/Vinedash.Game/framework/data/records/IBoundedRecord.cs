namespace Lodestar;

/// <summary>A record whose values have a range the game can hold and show; the store clamps it on load.</summary>
public interface IBoundedRecord
{
    /// <summary>Brings every value within range; returns what changed ("life 2147483647 -> 999"), or null when nothing did.</summary>
    string ClampToLimits();
}
