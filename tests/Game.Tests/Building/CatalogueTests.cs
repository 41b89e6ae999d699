/*
 * Checks the catalogue of item kinds by itself, then against the two template folders of a started
 * game. A kind's index is its place in `All` and also its child position in both folders, so a
 * lookup by number is right only while all three keep the same order.
 */
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Tests.Building;

public sealed class CatalogueTests
{
    /// <summary>
    /// An index equal to the list position rules out gaps and duplicates together. Names are unique
    /// within each set only; a kind may use one name for both, as "dirt" does.
    /// </summary>
    [Fact]
    public void Indices_are_dense_and_inventory_names_unique()
    {
        var all = ItemCatalogue.All;
        for (var i = 0; i < all.Count; i++)
        {
            Assert.Equal(i, all[i].Index);
        }

        Assert.Equal(all.Count, all.Select(k => k.InventoryName).Distinct().Count());
        Assert.Equal(all.Count, all.Select(k => k.BlockName).Distinct().Count());
    }

    /// <summary>
    /// For example, "apple" has the block name "appleNULL", and its placement must be `Refused`.
    /// </summary>
    [Fact]
    public void Placeholder_blocks_are_the_item_name_followed_by_null()
    {
        foreach (var kind in ItemCatalogue.All.Where(k => k.IsPlaceholder))
        {
            Assert.Equal(kind.InventoryName + "NULL", kind.BlockName);
            Assert.Equal(Placement.Refused, kind.Placement);
        }
    }

    /// <summary>
    /// These numbers must not move: a kind inserted ahead of one of them would shift it and fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData(1, "dirt", "dirt")]
    [InlineData(7, "stoneBlock", "stoneBlock")]
    [InlineData(12, "coal", "coal")]
    [InlineData(51, "chickenRawNULL", "chickenRaw")]
    [InlineData(54, "eggNULL", "egg")]
    [InlineData(58, "appleNULL", "apple")]
    [InlineData(61, "goldKeyNULL", "goldKey")]
    public void Fixed_indices_hold_their_kinds(int index, string block, string name)
    {
        var kind = ItemCatalogue.Get(index);
        Assert.Equal(block, kind.BlockName);
        Assert.Equal(name, kind.InventoryName);
    }

    /// <summary>
    /// `Find` must return a kind for each name, and its index may be neither 42 nor 44.
    /// </summary>
    [Theory]
    [InlineData("pumpkinPie")]
    [InlineData("bread")]
    [InlineData("cookie")]
    [InlineData("chickenCooked")]
    [InlineData("gunpowder")]
    [InlineData("flint")]
    [InlineData("stick")]
    [InlineData("blueKey")]
    [InlineData("whiteKey")]
    [InlineData("boatEngine")]
    [InlineData("boat")]
    [InlineData("helicopter")]
    [InlineData("propeler")]
    [InlineData("brick")]
    [InlineData("ironBar")]
    public void Every_kind_known_by_name_has_a_free_index(string name)
    {
        var kind = ItemCatalogue.Find(name);
        Assert.NotNull(kind);
        Assert.NotEqual(42, kind!.Index);
        Assert.NotEqual(44, kind.Index);
    }

    [Fact]
    public void Both_template_folders_hold_every_kind_in_index_order()
    {
        var s = GameFixture.Start();
        var c = s.Controller!;
        Assert.False(c.itemsOri!.ActiveSelf);
        Assert.False(c.blocksOri!.ActiveSelf);
        Assert.Equal(ItemCatalogue.Count, c.itemsOri.ChildCount);
        Assert.Equal(ItemCatalogue.Count, c.blocksOri.ChildCount);
        foreach (var kind in ItemCatalogue.All)
        {
            Assert.Equal(kind.BlockName, c.blocksOri.GetChild(kind.Index)!.Name);
            var item = c.itemsOri.GetChild(kind.Index)!;
            Assert.Equal("item", item.Tag);
            var info = item.GetComponent<ItemInfo>()!;
            Assert.Equal(kind.InventoryName, info.itemName);
            Assert.Equal(kind.Index, info.itemIndex);
        }

        // The template object has a third name of its own: index 54 is "eggItem" here, "egg" in
        // the inventory and "eggNULL" as a block.
        Assert.Equal("eggItem", c.itemsOri.GetChild(54)!.Name);
    }
}
