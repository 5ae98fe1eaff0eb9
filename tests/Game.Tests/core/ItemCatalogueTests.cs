/*
 * Checks the skin catalogue that InitItems builds from two parallel arrays, icon files and
 * prefabs, together with the owned flags kept in the store. A test starts a run, optionally with
 * preset store values, builds the catalogue, then reads ItemObjList or the lookups over it. The
 * catalogue is static and the flags are read while it is built, so the run has to be started,
 * presets included, before InitItems is called.
 */
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Core;

public class ItemCatalogueTests
{
    private static readonly string[] Icons = Enumerable.Range(1, 5).Select(n => $"Icon/Player_{n}").ToArray();
    private static readonly string[] Prefabs = Enumerable.Range(1, 5).Select(n => $"Player/Player{n}").ToArray();

    /// <summary>
    /// Goes by the flags held in the records, not by the store, which is why tests that care about
    /// saving check the store separately.
    /// </summary>
    private static string[] Owned() => ItemObjList.Where(i => i.GetFlg == ItemObjScript.GET_FLG_TRUE).Select(i => i.KeyName).ToArray();

    [Fact]
    public void FreshStore_OnlySkinOneIsOwnedAndWorn()
    {
        var run = GameRun.Start();

        InitItems(Icons, Prefabs);

        Assert.Equal(new[] { "ItemObj1", "ItemObj2", "ItemObj3", "ItemObj4", "ItemObj5" }, ItemObjList.Select(i => i.KeyName));
        Assert.Equal(Icons, ItemObjList.Select(i => i.IconFile));
        Assert.Equal(Prefabs, ItemObjList.Select(i => i.ObjPrefab));
        Assert.Equal(new[] { "ItemObj1" }, Owned());
        Assert.Equal(1, run.StoredInt("ItemObj1"));
        // An unowned skin leaves no key at all on a fresh store, which is a different state from a
        // key holding 0.
        Assert.All(new[] { "ItemObj2", "ItemObj3", "ItemObj4", "ItemObj5" }, k => Assert.False(run.Store.HasKey(k)));
        Assert.Same(ItemObjList[0], GetSelectItemObj());
        Assert.Same(ItemObjList[1], GetNotHaveItem());
    }

    [Fact]
    public void GetNotHaveItem_ReturnsTheLowestUnownedSkinUntilNoneIsLeft()
    {
        // Skins 3 and 5 start unowned. Opening 5 first must leave 3 as the answer, and opening 3
        // after that leaves nothing to return.
        GameRun.Start(preset: new() { ["ItemObj1"] = 1, ["ItemObj2"] = 1, ["ItemObj4"] = 1 });
        InitItems(Icons, Prefabs);

        Assert.Equal("ItemObj3", GetNotHaveItem()?.KeyName);

        ItemObjList[4].OpenItem();
        Assert.Equal("ItemObj3", GetNotHaveItem()?.KeyName);
        ItemObjList[2].OpenItem();
        Assert.Null(GetNotHaveItem());
    }

    [Fact]
    public void OpenItem_WritesOnlyWhenTheSkinWasNotOwned()
    {
        var run = GameRun.Start(preset: new() { ["ItemObj2"] = 1 });
        InitItems(Icons, Prefabs);
        // The build itself saves skin one as owned here, so that write is dropped before OpenItem
        // is measured.
        run.Store.Writes.Clear();

        ItemObjList[0].OpenItem();
        ItemObjList[1].OpenItem();
        Assert.Empty(run.Store.Writes);

        // The first call sets the flag and saves it; the second finds the skin owned and must not
        // write again.
        ItemObjList[2].OpenItem();
        ItemObjList[2].OpenItem();
        Assert.Equal(new[] { "ItemObj3=1" }, run.Store.Writes);
    }

    [Fact]
    public void InitItems_ReadsEachOwnedFlagFromTheStore()
    {
        // Skin 5 has a key holding 0 and skins 2 and 4 have no key; both cases must read as not
        // owned.
        GameRun.Start(preset: new() { ["ItemObj1"] = 1, ["ItemObj3"] = 1, ["ItemObj5"] = 0 });

        InitItems(Icons, Prefabs);

        Assert.Equal(new[] { "ItemObj1", "ItemObj3" }, Owned());
    }

    [Fact]
    public void MismatchedArrays_AreRefusedAndTheOldCatalogueStays()
    {
        var run = GameRun.Start();
        InitItems(Icons, Prefabs);
        // A copy, so that a refused build which emptied or refilled the live list would still show
        // up in the comparison.
        var before = ItemObjList.ToList();
        run.Store.Writes.Clear();

        InitItems(Icons, Prefabs.Take(4).ToArray());

        Assert.True(run.Log.Contains(LogLevel.Error, "The number of items does not match."));
        Assert.Equal(before, ItemObjList);
        Assert.Empty(run.Store.Writes);
    }

    [Fact]
    public void MismatchedArrays_BeforeAnyBuild_LeaveTheCatalogueEmpty()
    {
        var run = GameRun.Start();

        InitItems(Icons, Array.Empty<string>());

        Assert.Empty(ItemObjList);
        Assert.Equal(new[] { "The number of items does not match." }, run.Errors);
    }

    [Fact]
    public void EmptyArrays_ClearTheCatalogueWithoutOwningAnything()
    {
        var run = GameRun.Start();
        InitItems(Icons, Prefabs);
        run.Store.Writes.Clear();

        // Two empty arrays have equal lengths, so this is a valid build and logs no error, unlike
        // the mismatch of five against none. With no records there is no first skin to grant
        // either.
        InitItems(Array.Empty<string>(), Array.Empty<string>());

        Assert.Empty(ItemObjList);
        Assert.Null(GetNotHaveItem());
        Assert.Null(GetSelectItemObj());
        Assert.Empty(run.Store.Writes);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void RebuildAfterDebugReset_OwnsSkinOneAgainAndNothingElse()
    {
        var run = GameRun.Start(preset: new() { ["ItemObj1"] = 1, ["ItemObj2"] = 1, ["ItemObj3"] = 1, ["ItemObj4"] = 1, ["ItemObj5"] = 1 });
        InitItems(Icons, Prefabs);
        // Keeps the first build's records for the identity check after the rebuild.
        var old = ItemObjList.ToList();

        foreach (var item in ItemObjList)
            item.DebugInitGetFlg();
        Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(0, run.StoredInt($"ItemObj{n}"))); // keys stay, holding 0

        InitItems(Icons, Prefabs);

        Assert.Equal(new[] { "ItemObj1" }, Owned());
        Assert.Equal(1, run.StoredInt("ItemObj1"));
        Assert.DoesNotContain(ItemObjList, item => old.Contains(item)); // a rebuild makes new records
    }

    [Theory]
    [InlineData("ItemObj4", "ItemObj4")]
    [InlineData("itemobj4", null)]
    [InlineData("ITEMOBJ4", null)]
    [InlineData("ItemObj4 ", null)]
    [InlineData("ItemObj6", null)]
    [InlineData("", null)]
    public void GetSelectItemObj_MatchesTheKeyNameExactly(string selected, string? expected)
    {
        var run = GameRun.Start();
        InitItems(Icons, Prefabs);

        // The selection is saved as given, even when it names no skin; the lookup is what answers
        // null for it.
        SelectItemKeyName = selected;

        Assert.Equal(expected, GetSelectItemObj()?.KeyName);
        Assert.Equal(selected, run.StoredString("SelectObj"));
    }
}
