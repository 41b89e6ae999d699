/*
 * Supplies the table of item kinds that ArtLibraryTests walks to decide which "block/" and "item/"
 * pictures must exist. Each row gives an index and two names, and IsPlaceholder tells from the
 * block name whether a block picture is required. The tests put the prefixes before the names, so
 * these must match the art names letter for letter.
 */
namespace Blockhouse.Game.Tests.Content;

/// <summary>The item kinds by index: block template name and inventory name, as the pictures must cover them.</summary>
internal static class Catalogue
{
    /// <summary>
    /// Rows run from 0 to 67 without gaps, and each index equals the row's position. The two names
    /// are the same except where Block ends in "NULL"; there Item is the name without that ending,
    /// as in "stickNULL" and "stick". Keep odd spellings such as "propeler", because a corrected
    /// name would look for a different picture.
    /// </summary>
    public static readonly (int Index, string Block, string Item)[] Kinds =
    [
        (0, "grass", "grass"), (1, "dirt", "dirt"), (2, "wood", "wood"), (3, "wood2", "wood2"), (4, "leaves", "leaves"),
        (5, "stickNULL", "stick"), (6, "stone", "stone"), (7, "stoneBlock", "stoneBlock"), (8, "bookshelf", "bookshelf"),
        (9, "chest", "chest"), (10, "craftingTable", "craftingTable"), (11, "brick", "brick"), (12, "coal", "coal"),
        (13, "coalBlock", "coalBlock"), (14, "diamond", "diamond"), (15, "diamondBlock", "diamondBlock"),
        (16, "flower1", "flower1"), (17, "flower2", "flower2"), (18, "flower3", "flower3"), (19, "furnace", "furnace"),
        (20, "glassBlue", "glassBlue"), (21, "gold", "gold"), (22, "goldBlock", "goldBlock"), (23, "ice", "ice"),
        (24, "iron", "iron"), (25, "ironBlock", "ironBlock"), (26, "ironBar", "ironBar"), (27, "ladder", "ladder"),
        (28, "mushroom", "mushroom"), (29, "mushroom1Block", "mushroom1Block"), (30, "mushroom2Block", "mushroom2Block"),
        (31, "pumpkin", "pumpkin"), (32, "sand", "sand"), (33, "sandBlock", "sandBlock"), (34, "tallgrass", "tallgrass"),
        (35, "tnt", "tnt"), (36, "treeBranch", "treeBranch"), (37, "wheat", "wheat"), (38, "door", "door"),
        (39, "lava", "lava"), (40, "water", "water"), (41, "woodFence", "woodFence"), (42, "woodFence2", "woodFence2"),
        (43, "stoneFence", "stoneFence"), (44, "stoneFence2", "stoneFence2"), (45, "flintNULL", "flint"),
        (46, "glassWhite", "glassWhite"), (47, "glassYellow", "glassYellow"), (48, "gunpowderNULL", "gunpowder"),
        (49, "cake", "cake"), (50, "carrot", "carrot"), (51, "chickenRawNULL", "chickenRaw"), (52, "breadNULL", "bread"),
        (53, "cookieNULL", "cookie"), (54, "eggNULL", "egg"), (55, "chickenCookedNULL", "chickenCooked"),
        (56, "melon", "melon"), (57, "pumpkinPieNULL", "pumpkinPie"), (58, "appleNULL", "apple"), (59, "bed", "bed"),
        (60, "piston", "piston"), (61, "goldKeyNULL", "goldKey"), (62, "blueKeyNULL", "blueKey"),
        (63, "whiteKeyNULL", "whiteKey"), (64, "boatEngineNULL", "boatEngine"), (65, "boatNULL", "boat"),
        (66, "helicopterNULL", "helicopter"), (67, "propelerNULL", "propeler"),
    ];

    /// <summary>
    /// The suffix is matched by exact case: "stickNULL" is a placeholder, "stick" is not. A true
    /// result lifts only the block picture requirement; the icon stays required.
    /// </summary>
    public static bool IsPlaceholder(string block) => block.EndsWith("NULL", StringComparison.Ordinal);
}
