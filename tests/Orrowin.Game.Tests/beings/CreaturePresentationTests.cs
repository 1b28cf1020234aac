using System.Numerics;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.beings;

/// <summary>The dragons' facing and display scale on a small board.</summary>
public sealed class CreaturePresentationTests : ObjectTestBase
{
    public CreaturePresentationTests()
    {
        Build(10, 10);
        MonsterScale.definition = new MonsterScaleScriptObject
        {
            Levels =
            [
                new MonsterScaleLevel { Scales = [0.5f, 0.6f, 0.7f, 0.8f] },
                new MonsterScaleLevel { Scales = [1.5f, 1.6f, 1.7f, 1.8f] },
            ],
        };
    }

    private Action<EngineLogLevel, string>? m_onLog;

    public override void Dispose()
    {
        EngineLog.WrittenInGame -= m_onLog;
        base.Dispose();
    }

    private Monster Dragon(string name, int visibleLevel)
    {
        var def = new MonsterDefinition { PrefabName = name, EnglishName = name, VisibleLevel = visibleLevel, WalkSpeed = 1f, Draggable = true, Selectable = true };
        MatchObjectDefinition.Definitions.Add(name, def);
        var dragon = (Monster)DrawnObject.Create(def);
        dragon.SetRootPosition(3f, 3f, 0f);
        dragon.MainInitialization();
        // Held by the elf work: its own decisions rest, so only the test moves it.
        dragon.MonsterState = MonsterStateID.Temp;
        Frames(1);
        return dragon;
    }

    private static void Nudge(Monster dragon, float dx, float dy = 0f) => dragon.SetRootPosition(dragon.X + dx, dragon.Y + dy, dragon.Z);

    [Fact]
    public void A_dragon_turns_to_the_side_it_moves_to_within_a_fifth_of_a_second_reverses_mid_turn_and_keeps_its_facing_otherwise()
    {
        Monster dragon = Dragon("Turner", 1);
        Component_RotatesWithMovement facing = dragon.FlipController!;
        Assert.Equal(FacingDirectionID.Left, facing.Facing);

        // Standing still, or moving straight up, keeps the facing.
        Frames(5);
        Nudge(dragon, 0f, 1f);
        Frames(5);
        Assert.Equal(FacingDirectionID.Left, facing.Facing);

        // The smallest step right starts a turn of 15° a frame; the drawing narrows with the turn.
        Nudge(dragon, 0.001f);
        Frames(4);
        Assert.Equal(FacingDirectionID.FlippingRight, facing.Facing);
        Assert.Equal(60f, dragon.Renderer!.TurnDegrees, 3);
        // A step back left reverses the turn from where it is.
        Nudge(dragon, -0.001f);
        Frames(1);
        Assert.Equal(FacingDirectionID.FlippingLeft, facing.Facing);
        Assert.Equal(45f, dragon.Renderer.TurnDegrees, 3);
        Frames(4);
        Assert.Equal(FacingDirectionID.Left, facing.Facing);
        Assert.Equal(0f, dragon.Renderer.TurnDegrees);

        Nudge(dragon, 0.5f);
        Frames(12);
        Assert.Equal(FacingDirectionID.Right, facing.Facing);
        Assert.Equal(180f, dragon.Renderer.TurnDegrees);
        Assert.True(dragon.Renderer.DrawsMirroredX);

        // A flip target is faced whichever way the dragon moves, until it is cleared.
        Monster other = Dragon("Target", 1);
        other.SetRootPosition(0f, 3f, 0f);
        dragon.SetFlipTarget(other);
        Nudge(dragon, 0.2f);
        Frames(12);
        Assert.Equal(FacingDirectionID.Left, facing.Facing);
        dragon.ClearFlipTarget();
        Nudge(dragon, 0.2f);
        Frames(12);
        Assert.Equal(FacingDirectionID.Right, facing.Facing);
    }

    [Theory]
    [InlineData(MatchStateID.BeingCarried)]
    [InlineData(MatchStateID.ReservedForMatch)]
    [InlineData(MatchStateID.Dying)]
    [InlineData(MatchStateID.Idle)] // with automatic facing off, as while it builds
    public void A_carried_merging_or_dying_dragon_or_one_with_facing_off_never_turns(MatchStateID state)
    {
        Monster dragon = Dragon("Still", 1);
        if (state == MatchStateID.Idle)
        {
            dragon.DisableFlipController();
        }
        else
        {
            dragon.SetMatchState(state);
        }
        Nudge(dragon, 0.5f);
        Frames(15);
        Assert.Equal(state, dragon.State);
        Assert.Equal(FacingDirectionID.Left, dragon.FlipController!.Facing);

        if (state == MatchStateID.Idle)
        {
            // Facing on again (the build is over): the next step turns it.
            dragon.EnableFlipController();
            Nudge(dragon, 0.5f);
            Frames(15);
            Assert.Equal(FacingDirectionID.Right, dragon.FlipController.Facing);
        }
    }

    [Fact]
    public void Dragons_take_the_scale_of_their_column_levels_six_apart_share_one_and_switching_the_set_rescales_them_all()
    {
        Monster one = Dragon("One", 1), seven = Dragon("Seven", 7), thirteen = Dragon("Thirteen", 13), four = Dragon("Four", 4);
        foreach (Monster m in new[] { one, seven, thirteen })
        {
            Assert.Equal(0, MonsterScale.Of(m)!.level);
            Assert.Equal(new Vector2(0.5f), m.Root!.Transform.LocalScale);
        }
        Assert.Equal(new Vector2(0.8f), four.Root!.Transform.LocalScale);

        // Level 6 is column −1: its scale stays as it was and the fault is logged.
        var log = new List<string>();
        m_onLog = (_, text) => log.Add(text);
        EngineLog.WrittenInGame += m_onLog;
        Monster six = Dragon("Six", 6);
        Assert.Equal(Vector2.One, six.Root!.Transform.LocalScale);
        Assert.Contains("精灵的显示等级错误", log);

        MonsterScale.SetLevel(1);
        Assert.Equal(1, MonsterScale.MonsterIndex);
        Assert.Equal(new Vector2(1.5f), seven.Root!.Transform.LocalScale);
        Assert.Equal(new Vector2(1.8f), four.Root!.Transform.LocalScale);
        Assert.Equal(Vector2.One, six.Root!.Transform.LocalScale);

        MonsterScale.SetLevel(2);
        Assert.Equal(1, MonsterScale.MonsterIndex);
        Assert.Contains("无效的索引2", log);

        // A dragon gone from the board leaves the registry.
        four.SceneObject.Destroy();
        Frames(1);
        Assert.Null(MonsterScale.Of(four));
    }
}
