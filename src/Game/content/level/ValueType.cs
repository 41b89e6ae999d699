/*
 * Lists the same six names as PropertyType, in the same order.
 */
namespace Blockhouse.Game.Content;

internal enum ValueType
{
    Whole,
    Count,
    Number,
    Bool,
    ItemName,
    Choice,
}
