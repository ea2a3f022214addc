using Kerbside.Game.Missions;

namespace Kerbside.Game.Core;

/// <summary>The controller's part of the missions: the first set, dealt on reaching the level that opens them.</summary>
public sealed partial class GameLogic
{
    partial void DealFirstMissions() => MissionBook.StartMissions();
}
