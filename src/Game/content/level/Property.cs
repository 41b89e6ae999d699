namespace Blockhouse.Game.Content;

/// <summary>A property of an object kind; a null default means the property is required.</summary>
internal sealed record Property(string Name, PropertyType Type, string? Default = null, string[]? Choices = null);
