namespace Tenby.Game.Ui;

/// <summary>What one day of the reward calendar shows.</summary>
public sealed record DailyCheckCellData(int dayCount, int dayReward, bool isLastCell);
