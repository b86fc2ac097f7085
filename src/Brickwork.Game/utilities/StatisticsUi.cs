using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Utilities;

/// <summary>One row of a leaderboard panel.</summary>
public sealed class StatisticsUi
{
    public GameObject? Zone;
    public Text? Name;
    public Text? Power;
}
