using Orrowin.data;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The hooks the camp objects' rows name are bound to the methods of exactly those names when the sheets load.</summary>
public sealed class ObjectHookBindingTests
{
    [Fact]
    public void The_rows_hooks_bind_by_their_exact_names()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        var expected = new (string Prefab, string? Tap, string? Created, string? Destroyed, string? Adjacent)[]
        {
            ("Hut_1", "CustomCall_MonsterHomeTapped", "Created_Home", "Destroyed_MonsterHome", null),
            ("Trashcan_1", "CustomCall_OnClickTrashcan", "BecomeTrashcan", null, null),
            ("Temple_1", "CustomCall_DirectUpgrade", null, null, null),
            ("NeighborHealer_1", "CustomCall_NeighborHealerActivate", null, null, "NeighborHealerActivate"),
            ("GiftPack_1", "CustomCall_Gift", "AddGiftPackComponent", null, null),
        };
        foreach ((string prefab, string? tap, string? created, string? destroyed, string? adjacent) in expected)
        {
            MatchObjectDefinition def = MatchObjectDefinition.Definitions[prefab];
            Assert.Equal(tap, def.TapBehavior?.Event_CustomTapFunction?.Method.Name);
            Assert.Equal(created, def.Event_CreatedFunction?.Method.Name);
            Assert.Equal(destroyed, def.Event_DestroyedFunction?.Method.Name);
            Assert.Equal(adjacent, def.Event_AdjacentTileRestored?.Method.Name);
        }
        Assert.Equal(600, MatchObjectDefinition.Definitions["Trashcan_1"].destructionTime);
        Assert.True(MatchObjectDefinition.Definitions["Trashcan_1"].CanNotDestruction);
        // The huts name no sleep minutes of their own: the mastery table gives them by the camp's stars.
        Assert.All(new[] { "Hut_1", "Hut_2", "Hut_3", "Hut_4", "Hut_5" }, h => Assert.Equal(0f, MatchObjectDefinition.Definitions[h].FloatRegister2));
    }
}
