namespace Blockhouse.Game.Content;

/// <summary>What a property's value must be: a whole number, a count from 1, a number, true or false, an item name or one of a few words.</summary>
internal enum PropertyType
{
    Whole,
    Count,
    Number,
    Bool,
    ItemName,
    Choice,
}
