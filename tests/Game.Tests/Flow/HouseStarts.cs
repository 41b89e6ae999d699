using System.Numerics;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests;

/// <summary>The shipped house's two starts, read from its level file: where a caught day puts the player and Dezira back.</summary>
internal static class HouseStarts
{
    private static readonly LevelFile House = LevelFile.House();

    public static Vector3 Player => new(House.Player.Position, 0);

    public static Vector3 Dezira => new(House.Find(LevelKinds.Enemy)!.Position, 0);
}
