namespace Kerbside.Game.Core;

/// <summary>One live mission as the mission save keeps it.</summary>
public sealed class MissionSaveData
{
    /// <summary>The `ChallengeType` value.</summary>
    public int challenge;

    /// <summary>The goal.</summary>
    public double challangeCompleteValue;

    public bool complete;

    /// <summary>Reward size: the mission's difficulty (1, 3 or 5).</summary>
    public int reward;

    public int location;

    public int rarity;

    /// <summary>The `MissionParkDirection` value.</summary>
    public int direction;

    /// <summary>The `KnockOverObjectType` value.</summary>
    public int knockOverObject;

    public int difficulty;

    public string? carName;
}

/// <summary>The three live missions, one per slot in slot order; an empty slot is null.</summary>
public sealed class CurrentMissions
{
    public const int SlotCount = 3;

    public MissionSaveData?[] missions = new MissionSaveData?[SlotCount];
}
