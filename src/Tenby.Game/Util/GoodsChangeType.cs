namespace Tenby.Game.Util;

/// <summary>How a currency display moves to a new value.</summary>
public enum GoodsChangeType
{
    /// <summary>The number runs from its current value to the new one over the given time.</summary>
    CountUp = 0,
    /// <summary>The number jumps to the new value and gives one punch-scale pulse.</summary>
    OncePunchScale = 1,
}
