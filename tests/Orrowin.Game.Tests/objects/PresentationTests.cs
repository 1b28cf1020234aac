/*
 * Drives board objects through hits, drags, taps and drops, then reads back the sprites,
 * animations, meters and tweens that result. Typically a test builds a board, puts objects down
 * with the base class helpers, acts, and steps frames, because much of the feedback settles in a
 * later update. The constructor adds a tween module to the host, registers a two-step flower chain
 * and swaps the static particle factory for one that records bare nodes; Dispose puts the earlier
 * factory back. Tests adjust the flower definitions to suit themselves, and ArtHas decides which
 * sprites exist.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Game.Tests.board;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.particles;
using Anim = Orrowin.objects.components.ObjectAnim;

namespace Orrowin.Game.Tests.objects;

/// <summary>Objects as the player sees them: animations, highlights, the green arrow, loot orbs, merge bursts, and damage.</summary>
public sealed class PresentationTests : ObjectTestBase
{
    /// <summary>
    /// Kept so that the bob test can read how many tweens are running and how many wait in the
    /// pool.
    /// </summary>
    private readonly TweenModule m_tweens;
    private readonly MatchObjectDefinition m_flower;
    private readonly MatchObjectDefinition m_bigFlower;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the factory as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<string, SceneObject> m_particlesBefore = ParticleManager.CreateFromPrefab;
    /// <summary>
    /// Nodes in creation order, filled by the replacement factory; the burst test relies on that
    /// order to pick the latest one.
    /// </summary>
    private readonly List<SceneObject> m_particles = new();

    /// <summary>
    /// The base constructor has already run here, so the definitions registered below survive the
    /// reset that it makes.
    /// </summary>
    public PresentationTests()
    {
        m_tweens = m_host.AddModule(new TweenModule());
        // Flower_1 carries the recipe for Flower_2, and Flower_2 has none, so the chain ends after
        // one merge.
        m_flower = Def("Flower_1", "Flower_2");
        m_bigFlower = Def("Flower_2");
        // The burst test's expected size and particle count are worked out from this level.
        m_bigFlower.ItemLevel = 3;
        // Hands out an empty node under the requested name, so an effect can be found by name
        // without loading a prefab.
        ParticleManager.CreateFromPrefab = name =>
        {
            var node = new SceneObject(name);
            m_particles.Add(node);
            return node;
        };
    }

    /// <summary>
    /// The factory is static and would otherwise carry over into later tests, still adding nodes to
    /// this instance's list.
    /// </summary>
    public override void Dispose()
    {
        ParticleManager.CreateFromPrefab = m_particlesBefore;
        base.Dispose();
    }

    /// <summary>
    /// Makes the sprite lookup answer true for exactly these names, so a test can force the
    /// fallback for missing art.
    /// </summary>
    private static void ArtHas(params string[] sprites)
    {
        var known = new HashSet<string>(sprites);
        DrawnObject.HasSprite = known.Contains;
    }

    // ---- Damage ----

    [Theory]
    [InlineData(MatchStateID.ReservedForMatch)]
    [InlineData(MatchStateID.ReservedForMatchRecheck)]
    [InlineData(MatchStateID.Matching)]
    [InlineData(MatchStateID.BeingCarried)]
    public void Objects_claimed_for_a_merge_merging_or_carried_ignore_damage(MatchStateID state)
    {
        Build(3, 3);
        DrawnObject obj = Put(m_flower, 1, 1);
        // 5 hit points against a hit of 100: without the state's protection the object would
        // certainly die.
        obj.HP = 5f;
        obj.SetMatchState(state);

        Assert.False(obj.DoDamage(100f));
        // Hit-point changes that do not come as a shot (life particles) follow the same rule.
        Assert.False(obj.UpdateHP(-100f));

        // Besides the two false results, nothing may leak through: the points stay at 5, no flash
        // starts and no death action is recorded.
        Assert.Equal(5f, obj.HP);
        Assert.False(obj.Killed);
        Assert.False(obj.IsDestroyed);
        Assert.False(Flasher.IsFlashing(obj.SceneObject));
        Assert.Equal(0, ActionCount(GameActionTypeID.DestroyFromNoHP));
    }

    /// <summary>
    /// Covers the same protection as the theory above, but with the state reached through a real
    /// drag and merge instead of being set by hand.
    /// </summary>
    [Fact]
    public void A_partner_hit_during_the_merge_survives_and_the_merge_completes()
    {
        // The pair lies at (0, 0) and (1, 0) with the mover far off at (5, 2), so the three form a
        // row only once it is dragged to (2, 0).
        Build(6, 3);
        DrawnObject a = Put(m_flower, 0, 0), b = Put(m_flower, 1, 0), mover = Put(m_flower, 5, 2);
        Frames(2);
        var session = new ObjectDragSession(mover, mover.Position2D);
        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        session.Release();
        // The hit has to land inside the merge, so play runs on until the partner has really
        // entered the Matching state.
        FramesUntil(() => a.State == MatchStateID.Matching);

        // With 1 hit point left, a hit of 50 would kill the partner and break the merge if it
        // counted.
        a.HP = 1f;
        Assert.False(a.DoDamage(50f));
        Assert.False(a.IsDestroyed);

        FramesUntil(() => Live(m_bigFlower).Count == 1);
        // The death reason tells a partner used up by the merge from one killed by the hit, and
        // the single Match action shows that the merge ran once.
        Assert.Equal(DeathReasonID.SlaveMatched, a.DeathReason);
        Assert.Equal(1, ActionCount(GameActionTypeID.Match));
    }

    [Theory]
    [InlineData(1f, 0.995f, true, 0f)]      // 0.005 left kills
    [InlineData(1f, 0.0005f, false, 1f)]    // a negligible hit does nothing
    [InlineData(3f, 1f, false, 2f)]
    public void Damage_takes_hit_points_and_kills_at_the_threshold(float hp, float damage, bool dies, float hpAfter)
    {
        // The cases sit on both sides of two limits: a remainder of 0.005 counts as dead and is
        // set to 0, while a hit of 0.0005 is dropped whole and leaves the full 1.
        Build(3, 3);
        DrawnObject obj = Put(m_flower, 1, 1);
        obj.HP = hp;

        Assert.Equal(dies, obj.DoDamage(damage));

        // Four decimals are enough to tell the limits apart: 0.9995 would not pass for 1, nor
        // 0.005 for 0.
        Assert.Equal(hpAfter, obj.HP, 4);
        Assert.Equal(dies, obj.Killed);
        // The action is counted in surviving cases too, where it must stay at 0.
        Assert.Equal(dies ? 1 : 0, ActionCount(GameActionTypeID.DestroyFromNoHP));
        if (dies)
        {
            // Death leaves the object in the Dying state, so it can still be hit; the second hit
            // must be refused and must not record a second death.
            Assert.Equal(MatchStateID.Dying, obj.State);
            Assert.False(obj.DoDamage(1f)); // a killed object takes no more damage
            Assert.Equal(1, ActionCount(GameActionTypeID.DestroyFromNoHP));
        }
    }

    /// <summary>
    /// Toughness is the kind's hit points against the highest: 5 of 10 on a 200 template gives 150,
    /// halfway between the minimum of 100 and the full width. The minimum also wins over a template
    /// of 80.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 200, 200)]  // the toughest kind: the whole template
    [InlineData(5, 10, 200, 150)]
    [InlineData(1, 1000, 200, 100)] // never narrower than 100
    [InlineData(5, 10, 80, 100)]    // a template narrower than the minimum
    public void The_hit_point_bar_is_as_wide_as_the_kind_is_tough(int hp, int maxHp, int template, int width) =>
        Assert.Equal(width, DrawnObject.HealthMeterWidth(hp, maxHp, template));

    [Fact]
    public void A_hit_shows_the_hit_point_bar_with_what_is_left_and_a_second_bar_is_refused()
    {
        Build(3, 3);
        DrawnObject obj = Put(m_flower, 1, 1);
        // Starting and current hit points are both 4, so the hit below starts from a full bar.
        m_flower.StartingHP = 4;
        obj.HP = 4f;

        obj.DoDamage(2.5f);

        Orrowin.objects.components.Component_ProgressMeter bar = Assert.IsType<Orrowin.objects.components.Component_ProgressMeter>(obj.GetProgressBar());
        // 4 − 2.5 leaves 1.5, so the bar stands at 0.375 while the label drops the fraction and
        // reads 1/4.
        Assert.Equal(1.5f / 4f, bar.Value, 4);
        Assert.EndsWith(" 1/4", bar.LabelText);
        // 1.5 − 1.2 leaves 0.3, which would round down to 0; the label keeps to 1 as long as the
        // object lives.
        obj.DoDamage(1.2f); // 0.3 left still shows 1
        Assert.EndsWith(" 1/4", bar.LabelText);
        // Asking for another bar returns the one already attached and files a report, so a caller
        // still gets a usable meter.
        Assert.Same(bar, obj.AttachProgressBar(DrawnObject.k_buildMeterTemplate, false));
        Assert.True(Reported("Trying to attach a new progress meter in DrawnObject "));
    }

    // Both looks of the in-world bar at a half share: the small bar's fill runs its width less a rim, the
    // object meter's 94 % of its 0.9 width, each centred on the share it leaves empty.
    [Theory]
    [InlineData(false, 200, 0.8f, 0.385f, 0.078f, -0.1925f, 10)]
    [InlineData(true, 225, 0.9f, 0.423f, 0.084f, -0.2115f, 1)]
    public void Each_look_of_the_in_world_bar_keeps_its_drawing(bool overObject, int widthPixels, float width, float fillWidth, float fillHeight, float fillOffset, int order)
    {
        Build(3, 3);
        DrawnObject obj = Put(m_flower, 1, 1);
        // AttachOver is given no pixel width and is expected to settle on 225, while Attach keeps
        // the 200 passed to it.
        Component_ProgressMeter bar = overObject
            ? Component_ProgressMeter.AttachOver(obj, "Meter", new Color(1, 2, 3))
            : Component_ProgressMeter.Attach(obj.Root!, Vector3.Zero, 200, false, new Color(1, 2, 3));

        bar.SetValue(0.5f);

        var shapes = new List<ShapeRenderer>();
        bar.SceneObject.GetComponents(shapes);
        // The first shape is the background and the second the fill, and the checks below depend
        // on that order.
        Assert.Equal(2, shapes.Count);
        Assert.Equal(widthPixels, bar.WidthPixels);
        Assert.Equal(new Vector2(width, Component_ProgressMeter.k_barHeight), shapes[0].Size);
        // The fill is drawn one layer above its background; with equal orders it could be hidden
        // behind it.
        Assert.Equal((order, order + 1), (shapes[0].OrderInLayer, shapes[1].OrderInLayer));
        Assert.Equal(new Color(1, 2, 3), shapes[1].Color);
        // At half, the small bar fills 0.385 of a full run of 0.77, which is 0.8 less a rim of
        // 0.03. The object meter fills half of 0.9 × 0.94 = 0.846, that is 0.423.
        Assert.Equal(fillWidth, shapes[1].Size.X, 5);
        Assert.Equal(fillHeight, shapes[1].Size.Y, 5);
        // The offset is half of the empty share, to the left, which keeps the fill's left edge
        // still as the value changes: −(0.77 − 0.385) / 2 = −0.1925.
        Assert.Equal(fillOffset, shapes[1].Offset.X, 5);
        // NaN compares false with both ends of the range, so an ordinary clamp would let it
        // through; the bar has to read it as empty. Infinity ends at full.
        bar.SetValue(float.NaN);
        Assert.Equal(0f, bar.Value);
        bar.SetValue(float.PositiveInfinity);
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void An_object_meter_stands_over_its_object_and_goes_with_it_while_a_small_bar_rides_on_its_parent()
    {
        // The in-world GUI has to exist before the meter is attached, because the object meter is
        // parented to its OverWorldUI node.
        GUI_InWorld gui = GUI_InWorld.CreateUnder(Build(3, 3).SceneObject);
        DrawnObject obj = Put(m_flower, 1, 1);
        DrawnObject other = Put(m_flower, 2, 2);
        Component_ProgressMeter over = Component_ProgressMeter.AttachOver(obj, "Meter", new Color(1, 2, 3), 0.2f);
        // This bar hangs from the other object's root, so it should outlive the removal of the
        // first object below.
        Component_ProgressMeter small = Component_ProgressMeter.Attach(other.Root!, Vector3.Zero, 100, true);
        Assert.Equal("Meter", over.TemplateName);
        Assert.Same(gui.OverWorldUI, over.SceneObject.Parent);

        // The meter is not a child of the object and does not move along by itself; it catches up
        // in the next frame.
        obj.Root!.Transform.Position += new Vector3(0.5f, 0.25f, 0f);
        Frames(1);
        Vector3 at = obj.Root.Transform.Position;
        Assert.Equal(at.X, over.SceneObject.Transform.Position.X, 4);
        // The height is the root's own, plus the fixed distance, plus the 0.2 passed to
        // AttachOver.
        Assert.Equal(at.Y + Component_ProgressMeter.k_heightOverRoot + 0.2f, over.SceneObject.Transform.Position.Y, 4);

        // Removes the first object alone; its meter must notice and go, although nothing in the
        // scene tree ties the two together.
        obj.DestroyDrawnObject_Immediate();
        Frames(2);
        Assert.True(over.IsDestroyed);
        Assert.False(small.IsDestroyed);
        small.DetachProgressBar();
        small.DetachProgressBar(); // a second take-away of a bar already gone is harmless
        Frames(1);
        Assert.True(small.IsDestroyed);
    }

    [Fact]
    public void A_hit_flashes_the_object_white_and_the_flash_ends_on_its_own()
    {
        Build(3, 3);
        DrawnObject obj = Put(m_flower, 1, 1);
        // Enough hit points to survive, so the flash is tested apart from dying.
        obj.HP = 10f;

        obj.DoDamage(1f);

        Assert.True(Flasher.IsFlashing(obj.SceneObject));
        Assert.Equal(HSV.V_WHITE, obj.SceneObject.GetComponent<Flasher>()!.Current.V);
        // 15 frames of 1/60 second are a quarter of a second, by which time the flash must be
        // over.
        Frames(15);
        Assert.False(Flasher.IsFlashing(obj.SceneObject));
        // The renderer must be left without a material once the flash ends, otherwise the object
        // would keep its flashing look.
        Assert.Null(obj.Renderer!.Material);
    }

    // ---- Animations ----

    [Fact]
    public void Objects_punch_in_on_creation_skip_the_grab_punch_meanwhile_and_bob_once_resting()
    {
        Build(4, 4);
        DrawnObject made = DrawnObject.CreateInFreeCell("Flower_1", Cell(1, 1), false, CreateReason.Default)!;

        Assert.True(Anim.IsPlaying(made.SceneObject, Anim.k_newObjectAppear));
        // Selecting during the appear animation must not start the grab punch on the same node.
        made.Select();
        Assert.False(Anim.IsPlaying(made.SceneObject, Anim.k_grabbed));

        // 100 frames, about 1.7 seconds, let the appear animation finish. The object is then
        // deselected first, so that the next Select is a fresh grab.
        Frames(100);
        made.Deselect();
        made.Select();
        Assert.True(Anim.IsPlaying(made.SceneObject, Anim.k_grabbed));

        Assert.NotNull(made.BaseAnimComponent);
        made.Deselect();
        // The bob waits until the object is at rest and no longer selected, so its start is
        // awaited instead of counted in frames.
        FramesUntil(() => made.BaseAnimComponent!.IsPlaying);
        // The bob moves the animation node only; the object's logical place stays on its cell.
        Frames(10);
        Assert.NotEqual(Vector3.Zero, made.m_localPositionAnimTarget!.Transform.LocalPosition);
        Assert.Equal(made.m_metaCell!.Center, made.Position2D);
    }

    [Fact]
    public void A_bob_stopped_by_another_animation_comes_back_on_a_tween_from_the_pool_and_bobs_as_before()
    {
        Build(4, 4);
        DrawnObject made = DrawnObject.CreateInFreeCell("Flower_1", Cell(1, 1), false, CreateReason.Default)!;
        Component_BaseAnimTween bob = made.BaseAnimComponent!;
        Transform target = made.m_localPositionAnimTarget!.Transform;
        // Read before the bob has started, so it is the true resting place and not a point on the
        // way up.
        Vector3 rest = target.LocalPosition;
        FramesUntil(() => bob.IsPlaying);
        // Long enough for the bob's object to leave the update walk while its endless tween runs.
        Frames(30);
        // Several rounds, because a reused tween that kept anything from its last run would show
        // it only from the second use on.
        for (int round = 0; round < 3; round++)
        {
            // What a drag, a tap or a harvest's shake does: the bob stops, the other animation ends at rest.
            bob.StopAnim();
            // Stopping may leave the node partway up, so it is put back by hand, as the other
            // animation would do at its end.
            target.LocalPosition = rest;
            Frames(1);
            // Counted after a frame has passed, so that the stopped tween is already back in the
            // pool.
            int pooled = m_tweens.PooledCount;
            Assert.True(pooled > 0, "the stopped bob's tween went back to the pool");
            FramesUntil(() => bob.IsPlaying);
            // One fewer in the pool and one running shows that the bob took a pooled tween; a
            // newly made one would leave the pool count unchanged.
            Assert.Equal(pooled - 1, m_tweens.PooledCount);
            Assert.Equal(1, m_tweens.Count);
            // Start at the opposite extremes so that the first frame sets both; 200 frames, over 3
            // seconds, then give the bob time to reach its lowest and highest points.
            float lowest = float.MaxValue, highest = float.MinValue;
            for (int i = 0; i < 200; i++)
            {
                Frames(1);
                lowest = MathF.Min(lowest, target.LocalPosition.Y);
                highest = MathF.Max(highest, target.LocalPosition.Y);
            }
            // Up by the bob's height and back, from the resting place.
            Assert.Equal(rest.Y, lowest, 2);
            Assert.Equal(rest.Y + DrawnObject.k_idleBobHeight, highest, 2);
        }
    }

    [Fact]
    public void A_dragged_object_wobbles_its_partners_and_pushes_an_unlike_occupant_aside()
    {
        Build(6, 3);
        MatchObjectDefinition stone = Def("Stone");
        // The stone lies apart from the flower pair, so one drag can visit an unlike occupant
        // first and a merge place second.
        DrawnObject a = Put(m_flower, 0, 0), b = Put(m_flower, 1, 0), blocker = Put(stone, 3, 1), mover = Put(m_flower, 5, 2);
        Frames(2);
        var session = new ObjectDragSession(mover, mover.Position2D);

        // Hovering over the stone's cell offers no merge, so the stone is pushed aside.
        session.DragTo(m_board, Cell(3, 1));
        Frames(1);
        Assert.True(Anim.IsPlaying(blocker.m_localPositionAnimTarget!, Anim.k_push));

        // At (2, 0) the mover completes a row of three with the pair, so both partners show the
        // potential match.
        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        // The two partners are looked up on different nodes, the scene object and the position
        // node, so the wobble has to be found from either.
        Assert.True(Anim.IsPlaying(a.SceneObject, Anim.k_potentialMatch));
        Assert.True(Anim.IsPlaying(b.m_localPositionAnimTarget!, Anim.k_potentialMatch));
        // The carried object's bob is switched off, as it would pull against the drag.
        Assert.False(mover.BaseAnimComponent!.IsAnimEnabled);
    }

    // ---- Highlights and the arrow ----

    [Fact]
    public void Selection_highlights_follow_what_the_object_can_do()
    {
        Build(5, 5);
        // Highlight_SelectedObject1x1 is left out on purpose, so the flower has to fall back to
        // the plain name.
        ArtHas("Highlight_SelectedObject", "Highlight_Brown2x2", "Highlight_Yellow1x1");
        MatchObjectDefinition rock = Def("Rock", size: 2);
        rock.Draggable = false;
        MatchObjectDefinition chair = Def("Chair");
        MatchObjectDefinition hidden = Def("Hidden", "Flower_2");
        hidden.HideInfoAndHighlight = true;
        // The look follows from what the object can do: not draggable gives brown, draggable
        // without a recipe yellow, and with a recipe the selection look. Hiding wins over the
        // recipe, so the last case shows nothing.
        var cases = new (DrawnObject Obj, string? Sprite)[]
        {
            (Put(rock, 0, 0), "Highlight_Brown2x2"),
            (Put(chair, 3, 0), "Highlight_Yellow1x1"),
            (Put(m_flower, 3, 3), "Highlight_SelectedObject"),
            (Put(hidden, 0, 3), null),
        };

        foreach ((DrawnObject obj, string? sprite) in cases)
        {
            obj.Select();
            Assert.True(obj.Selected);
            Assert.Equal(sprite, obj.HighlightSprite);
            // The hidden object has no highlight node to look at, so the placement checks are
            // skipped for it.
            if (obj.Highlighted)
            {
                // It lies under the object, at the centre of its cell block, before every object is drawn.
                Assert.Same(obj.Root, obj.m_highlight!.Parent);
                Assert.Equal(DrawnObject.k_highlightOrderInLayer, obj.m_highlight.GetComponent<SpriteRenderer>()!.OrderInLayer);
            }
            obj.Deselect();
            Assert.False(obj.Highlighted);
        }
        // "Highlight_SelectedObject1x1" is not in the art: reported once, the plain selection highlight drawn.
        Assert.Equal(1, ReportCount("Could not find highlight Highlight_SelectedObject1x1"));
    }

    [Fact]
    public void Inactivated_and_oddly_sized_objects_fall_back_to_their_highlights_with_a_report()
    {
        Build(6, 6);
        ArtHas("Highlight_SelectedObject");
        // A block of 4 × 4 that cannot be dragged asks for a brown highlight in a size the lookup
        // does not handle.
        MatchObjectDefinition big = Def("Big", size: 4);
        big.Draggable = false;
        DrawnObject bigObj = Put(big, 0, 0);
        DrawnObject inactive = Put(Def("Crate"), 5, 5);
        inactive.IsInactivation = true;

        bigObj.Select();
        inactive.Select();
        // Selected a second time to show that the missing template is reported once and not at
        // each selection.
        inactive.Deselect();
        inactive.Select();

        Assert.Equal("Highlight_SelectedObject", bigObj.HighlightSprite);
        Assert.True(Reported("Unhandled object dimensions for finding a Brown highlight: "));
        Assert.Equal("Highlight_SelectedObject", inactive.HighlightSprite);
        // The node keeps the name of the purple highlight it was meant to be, while its sprite is
        // the fallback.
        Assert.Equal("Highlight_Purple1x1", inactive.m_highlight!.Name);
        Assert.Equal(1, ReportCount("Highlight template Highlight_Purple1x1 is missing"));
    }

    [Fact]
    public void Merge_partners_glow_during_the_drag_and_lose_the_glow_when_the_merge_starts()
    {
        Build(6, 3);
        DrawnObject a = Put(m_flower, 0, 0), b = Put(m_flower, 1, 0), mover = Put(m_flower, 5, 2);
        Frames(2);
        var session = new ObjectDragSession(mover, mover.Position2D);
        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        // Both partners glow, including the one at (0, 0) that the mover does not touch directly.
        Assert.True(a.Highlighted && b.Highlighted);

        // Moving away breaks up the row, and the glow must go within a frame even though the drag
        // goes on.
        session.DragTo(m_board, Cell(4, 2));
        Frames(1);
        Assert.False(a.Highlighted || b.Highlighted);

        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        session.Release();
        // The glow is checked at the start of the merge, while the partners still exist; later
        // they would be gone along with their highlights.
        FramesUntil(() => a.State == MatchStateID.Matching);
        Assert.False(a.Highlighted || b.Highlighted);
    }

    [Fact]
    public void The_green_arrow_marks_a_tapped_destination_moves_with_the_next_one_and_goes_with_its_object()
    {
        Build(5, 5);
        DrawnObject obj = Put(m_flower, 0, 0);
        Frames(2);

        // The arrow appears only on request, through the greenArrow argument; the target is the
        // single cell at (3, 3).
        obj.UpdateDragOrClickTargetCell(m_board.GetMetaCell(3, 3, 1, 1, OOBErrorTypeID.ShowIfAnyOOB), greenArrow: true);
        SceneObject arrow = obj.m_greenDownArrow!;
        Assert.Equal(Cell(3, 3), obj.GreenArrowAt);
        Assert.Equal(Cell(3, 3).X, arrow.Transform.Position.X, 4);
        // The arrow shares the cell's X but hovers above its centre, so its height is tested as
        // greater and not as equal.
        Assert.True(arrow.Transform.Position.Y > Cell(3, 3).Y);
        Assert.Equal(DrawnObject.k_greenArrowTemplate, arrow.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(Anim.IsPlaying(arrow, Anim.k_greenArrowAppear));

        // A new target without the argument drops the arrow. The object's references clear at
        // once, but the node itself is gone only after the next frame.
        obj.UpdateDragOrClickTargetCell(m_board.GetMetaCell(1, 3, 1, 1, OOBErrorTypeID.ShowIfAnyOOB));
        Assert.Null(obj.GreenArrowAt);
        Assert.Null(obj.m_greenDownArrow);
        Frames(1);
        Assert.True(arrow.IsDestroyed);

        // A flight off the grid can carry an arrow too; destroying the object on its way must take
        // that arrow along.
        obj.SwoopOffGridTo(Cell(4, 4), showArrow: true);
        SceneObject second = obj.m_greenDownArrow!;
        obj.DestroyDrawnObject(DeathReasonID.Debug);
        Frames(1);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_drop_target_highlight_is_one_blue_node_moved_between_targets_and_hidden_when_its_target_dies()
    {
        Build(5, 5);
        ArtHas("Highlight_Blue1x1", "Highlight_Blue2x2");
        DrawnObject small = Put(m_flower, 0, 0), other = Put(m_flower, 4, 4), big = Put(Def("Tree", size: 2), 2, 0);

        DrawnObject.ShowDropTargetHighlight(small);
        SceneObject first = DrawnObject.s_dropTargetHighlight!;
        DrawnObject.ShowDropTargetHighlight(other);
        // The node is shared and static: a second target moves it instead of making another, and
        // it takes over the target's Z as well.
        Assert.Same(first, DrawnObject.s_dropTargetHighlight);
        Assert.Equal(new Vector3(other.Position2D, other.Z), first.Transform.Position);

        DrawnObject.ShowDropTargetHighlight(big);
        // A target of another size changes the sprite, so the node is read through the static
        // field again.
        Assert.Equal("Highlight_Blue2x2", DrawnObject.s_dropTargetHighlight!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(DrawnObject.DropTargetHighlightShown);

        // No frame is stepped here: the highlight must be hidden and its target forgotten as soon
        // as the target is destroyed.
        big.DestroyDrawnObject(DeathReasonID.Debug);
        Assert.False(DrawnObject.DropTargetHighlightShown);
        Assert.Null(DrawnObject.s_dropTargetMostRecentTarget);

        // The dead-drop auto-tap feedback is the same highlight on the object itself, saying "Activate"; a drag
        // never asks for it.
        Assert.False(small.CheckForDeadDropAutoTapConditions());
        small.ShowDeadDropAutoTapTargetFeedback();
        Assert.Same(small, DrawnObject.s_dropTargetMostRecentTarget);
        Assert.Equal(new Vector3(small.Position2D, small.Z), DrawnObject.s_dropTargetHighlight!.Transform.Position);
        Assert.Equal("Activate", DrawnObject.DropTargetInfoText);
    }

    // ---- Loot orbs ----

    [Fact]
    public void The_sixteenth_floating_loot_orb_of_a_scene_stops_every_orb_floating_and_the_ones_after_it_never_float()
    {
        Build(2, 1);
        // With both cells taken, a new flower finds no room and has to float as a loot orb.
        FillAll(m_flower);
        var orbs = new List<DrawnObject>();
        for (int i = 0; i < 17; i++)
        {
            orbs.Add(DrawnObject.CreateAtPointAndSwoopToFreeCell("Flower_1", Cell(0, 0), CreateReason.Default)!);
            Frames(1);
            // Index 14 is the fifteenth orb, the last moment at which they may all still float;
            // the sixteenth turns the floating off for the earlier ones too.
            if (i == 14)
            {
                Assert.All(orbs, o => Assert.NotNull(o.BaseAnimComponent));
            }
        }
        // Drops made without naming an orb must not be gathered into one, or the count of sixteen
        // would never be reached.
        Assert.Equal(17, orbs.Distinct().Count());
        Assert.All(orbs, o => Assert.True(o.IsLootOrb && o.BaseAnimComponent == null));
    }

    [Fact]
    public void A_loot_orb_shows_its_rarest_item_in_its_rarity_colour_with_the_count()
    {
        // The two rarities give different looks, Common the first and Rare the third, so the
        // change below can be seen.
        m_bigFlower.Rarity = Rarity.Rarities[RarityID.Rare];
        m_flower.Rarity = Rarity.Rarities[RarityID.Common];
        Build(2, 1);
        FillAll(m_flower);

        DrawnObject orb = DrawnObject.CreateAtPointAndSwoopToFreeCell("Flower_1", Cell(0, 0), CreateReason.Default)!;
        Assert.True(orb.IsLootOrb);
        Assert.Equal("Loot_Orb_1_Root", orb.Renderer!.Sprite);
        Assert.Equal("Flower_1", orb.LootOrbContentsSprite);
        // A single item shows no number; the count appears from two on.
        Assert.Equal("", orb.LootOrbCountText);

        // A later drop of the same merge goes into that orb; the look follows within the frame.
        Assert.Same(orb, DrawnObject.CreateAtPointAndSwoopToFreeCell("Flower_2", Cell(0, 0), orb, CreateReason.MergeChance));
        Frames(1);
        Assert.Equal(["Flower_1", "Flower_2"], orb.LootOrbContents);
        Assert.Equal("Loot_Orb_3_Root", orb.Renderer.Sprite);
        Assert.Equal("Flower_2", orb.LootOrbContentsSprite);
        Assert.Equal("2", orb.LootOrbCountText);

        // With the colours off (the orb settings' switch) every orb takes the first look.
        Orrowin.economy.loot.LootController.OnOrbColorChange();
        Assert.False(Orrowin.shell.Game.ShowOrbColor);
        // The contents have not changed, yet the orb has to be redrawn, which happens in the next
        // frame.
        Frames(1);
        Assert.Equal("Loot_Orb_1_Root", orb.Renderer.Sprite);
    }

    [Fact]
    public void An_object_wrapped_into_an_orb_is_drawn_inside_it_and_an_unknown_name_still_shows()
    {
        m_bigFlower.Rarity = new Rarity { Rareness = RarityID.Premium };
        Build(3, 3);
        DrawnObject held = Put(m_bigFlower, 1, 1);

        DrawnObject orb = DrawnObject.CreateLootOrbFromInstance(held);
        // Mystery_Box has no definition, so there is no rarity to go by: the orb takes the first
        // look and keeps the name as its contents sprite.
        DrawnObject unknown = DrawnObject.CreateAtPointAndSwoopToFreeCell("Mystery_Box", Cell(0, 0), CreateReason.Default)!;

        // Premium is beyond the six orb looks: the last one.
        Assert.Equal("Loot_Orb_6_Root", orb.Renderer!.Sprite);
        Assert.Equal("Flower_2", orb.LootOrbContentsSprite);
        Assert.Equal("Loot_Orb_1_Root", unknown.Renderer!.Sprite);
        Assert.Equal("Mystery_Box", unknown.LootOrbContentsSprite);
    }

    // ---- Merge feedback ----

    [Fact]
    public void A_merge_output_bursts_by_its_item_level()
    {
        Build(6, 3);
        Put(m_flower, 0, 0);
        Put(m_flower, 1, 0);
        DrawnObject mover = Put(m_flower, 5, 2);
        Frames(2);
        var session = new ObjectDragSession(mover, mover.Position2D);
        session.DragTo(m_board, Cell(2, 0));
        Frames(1);
        session.Release();
        // The burst belongs to the output, so the test waits for the merged flower and reads the
        // emitter before stepping further, while its particles are still alive.
        FramesUntil(() => Live(m_bigFlower).Count == 1);

        // The last node of that name is taken, since the list holds whatever effects were made
        // earlier in the test.
        SceneObject burst = m_particles.Last(p => p.Name == DrawnObject.k_matchParticles);
        ParticleEmitter emitter = burst.GetComponent<ParticleEmitter>()!;
        // Level 3: the start size grows by 2 × 20 % and 3 × 3 − 1 particles come out besides the base 8.
        Assert.Equal(0.22f * 1.4f, emitter.StartSize, 4);
        Assert.Equal(8 + 8, emitter.AliveCount);
        Assert.NotNull(burst.GetComponent<Component_ParticleAutoKill>());
        // The lifetime in seconds becomes frames at 60 a second; the 5 extra cover the fraction
        // cut off by the cast and the frame in which the node is removed.
        Frames((int)(DrawnObject.k_matchParticlesLifetime * 60) + 5);
        Assert.True(burst.IsDestroyed);
    }
}
