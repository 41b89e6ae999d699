namespace Blockhouse.Game.Content;

/// <summary>
/// When a kind's objects are built. Most are built in the order of the file. An area that gathers the grid's
/// blocks into one object (the secret room, the valve's water) has that object made before the blocks, and its
/// builder sets how it starts once every other object stands. The player is made last, among everything else.
/// </summary>
internal enum BuildStage
{
    InOrder,
    Group,
    Last,
}
