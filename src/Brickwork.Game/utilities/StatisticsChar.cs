/*
 * Holds the name, power and sprite that LeaderBoard lists per entry.
 */
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Utilities;

/// <summary>One leaderboard entry.</summary>
public sealed class StatisticsChar
{
    public string Name = "";
    public int Power;
    public Sprite? Sprite;
}
