using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Utilities;

/// <summary>The data of a leaderboard panel: its rows and its entries. The scene fills both.</summary>
public sealed partial class LeaderBoard : Component
{
    public List<StatisticsUi> ListUiZone = new();
    public List<StatisticsChar> _listUiLead = new();

    /// <summary>Does nothing: the scene copies entries into rows itself.</summary>
    public void UpdateLeaderBoard()
    {
    }
}
