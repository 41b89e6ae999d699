namespace Blockhouse.Game.Content;

/// <summary>What a kind of object is: where it stands, its properties, whether a level may hold more than one.</summary>
internal sealed record KindRule(string Kind, Placing Placing, bool Single, Property[] Properties, int BlockIndex = -1)
{
    public Property? Find(string name) => Array.Find(Properties, p => p.Name == name);
}
