using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Inventory;

/// <summary>A requirement's cell: its object, its picture and its count (the cell's child 0).</summary>
public sealed record TooltipCellView(GameObject Cell, UiImage Picture, UiText Count);
