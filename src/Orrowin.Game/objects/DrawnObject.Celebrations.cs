using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.particles;

namespace Orrowin.objects;

// The big moments of a merge: a wonder or a second-tier nest made (or found in a chest that was made), and
// the count of dragon and egg merges the dragon book can offer.
public partial class DrawnObject
{
    public const string k_madeWonderTerm = "Script/MadeWonder";
    public const string k_madeT2NestTerm = "Script/MadeT2Nest";
    public const int k_tier2NestItemLevel = 6;

    /// <summary>A celebration began: the definition celebrated and its text (the tests and the debug log read it).</summary>
    public static event Action<DrawnObject, MatchObjectDefinition, string>? OnCelebration { add => Registry.OnCelebration += value; remove => Registry.OnCelebration -= value; }

    /// <summary>Seconds between a made object and its creation tip.</summary>
    public const float k_creationDialogDelay = 2.5f;

    /// <summary>A made object whose definition names a creation tip shows that tip a moment later.</summary>
    public void TryShowCreationDialog()
    {
        if (MatchDefinition?.OnCreatedDialogID is { Length: > 0 } tip)
        {
            Globals.WaitThenDo(k_creationDialogDelay, () => ui.tips.TomeTip.ShowDialog(tip));
        }
    }

    /// <summary>The celebration of a made object for one made by the developer tools (no wonder made).</summary>
    public void Test_MatchCreated_HandleSpecialCelebrations() => MatchCreated_HandleSpecialCelebrations(false);

    /// <summary>In the camp or a level with its display: a made wonder, or a tier-2 nest, is celebrated (first case wins).</summary>
    public void MatchCreated_HandleSpecialCelebrations(bool madeWonder)
    {
        if (!Game.InLevelOrHome || InLevel_UIEventHandler.Current == null || MatchDefinition is not { } def)
        {
            return;
        }
        if (def.HasCategory(CategoryID.Wonders) || madeWonder)
        {
            MatchCreated_CelebrateSpecialObject(def, k_madeWonderTerm, 3.5f, false);
        }
        else if (HasCustomLoot && CustomLootBundle.CheckContentsFor_Category_AndGetDef(CategoryID.Wonders) is { } wonder)
        {
            MatchCreated_CelebrateSpecialObject(wonder, k_madeWonderTerm, 3.5f, false);
        }
        else if (def.HasCategory(CategoryID.Nests) && def.ItemLevel == k_tier2NestItemLevel)
        {
            MatchCreated_CelebrateSpecialObject(def, k_madeT2NestTerm, 2f, false);
        }
        else if (HasCustomLoot && CustomLootBundle.CheckContentsFor_Tier2Nest_AndGetDef() is { } nest)
        {
            MatchCreated_CelebrateSpecialObject(nest, k_madeT2NestTerm, 2f, true);
        }
    }

    public const string k_firstDragonCustomStep = "first_dragon_merge";

    /// <summary>
    /// A player's first dragon, merged in a home area with the alternative dialog set on: a cinematic moves to
    /// it (1 s, zoom 2) and then runs the first-dragon step (its banner, sound and naming dialog). The new dragon
    /// itself is already in the owned record, so "first" means no other dragon is owned.
    /// </summary>
    public bool TryStartFirstDragonCinematic()
    {
        if (this is not creatures.Monster || !foundation.config.ReraderIppConfig.LURIO_ENABLED || !ObjectPlay.IsInHomeArea()
            || InLevel_UIEventHandler.Current?.QoCinematicController is not { } cinematic)
        {
            return false;
        }
        bool ownsThis = creatures.OwnedMonsterManager.Data?.OwnedMonsters.ContainsKey(GUID) == true;
        if (creatures.OwnedMonsterManager.GetOwnedMonstersCount() - (ownsThis ? 1 : 0) > 0)
        {
            return false;
        }
        return cinematic.TryStartCinematic(new Vector3(Position2D, 0f), () => cinematic.StartCustomAnimation(k_firstDragonCustomStep), true, 1f, 2f);
    }

    /// <summary>
    /// The camera follows the object, a short cinematic zooms in, then the display's headline shows the text and
    /// celebration texts and a burst follow over the next seconds.
    /// </summary>
    public void MatchCreated_CelebrateSpecialObject(MatchObjectDefinition? def, string textTerm, float zoom, bool addLabel)
    {
        if (def == null)
        {
            GuiManager.ErrorMessage("Trying to celebrate a created object, but the definition passed to MatchCreated_CelebrateSpecialObject() was null. Running in: " + NodeName);
            return;
        }
        if (addLabel)
        {
            SetLabel(ScriptLocalization.Get(def.m_locKey_Name));
        }
        CameraManager.Instance?.SetFollowTarget(m_root, true);
        InLevel_UIEventHandler? hud = InLevel_UIEventHandler.Current;
        if (hud?.QoCinematicController is { } cinematic && CameraManager.Instance is { } camera
            && cinematic.TryStartCinematic(new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y, 0f), null, false, 1f, zoom))
        {
            cinematic.EndCinematic(1.5f);
        }
        string text = ScriptLocalization.Get(textTerm);
        OwnRegistry.OnCelebration?.Invoke(this, def, text);
        // The display's victory popup: the text, the medium celebration and two fireworks at the top of the screen.
        Globals.WaitThenDo(2.5f, () => InLevel_UIEventHandler.Current?.ShowVictoryAnimation(text));
        Globals.WaitThenDo(5f, CelebrationText);
        Globals.WaitThenDo(6.5f, CelebrationText);
        Globals.WaitThenDo(8f, () =>
        {
            CelebrationText();
            if (SceneObjectOrNullAlive && !IsDestroyed)
            {
                Engine.SceneObject burst = ParticleManager.CreateFromPrefab(k_shopBuyImpactParticles);
                burst.Transform.Position = new Vector3(Position2D, Z + 1.5f);
                burst.SetParent(m_root);
            }
        });
    }

    private void CelebrationText()
    {
        if (SceneObjectOrNullAlive && !IsDestroyed)
        {
            FloatingText.CreateCelebrationText(new Vector3(DrawnPosition2D, Z));
        }
    }

    // ---- Dragon-book merge count ----

    /// <summary>The breed ids of the dragon book (an egg's chain key names its breed), filled from its breed table.</summary>
    public static HashSet<string> DragonBookBreedIds => Registry.DragonBookBreedIds;

    /// <summary>Dragons always; eggs of a breed the dragon book knows.</summary>
    public static bool IsTypeMergeableFromDragonBook(MatchObjectDefinition def) =>
        def is MonsterDefinition || (def.IsEgg && DragonBookBreedIds.Contains(def.m_locKey_Chain));

    /// <summary>The object exists and could be picked up; dragons add their own rule.</summary>
    public virtual bool IsMergeableFromDragonBookUI() => !IsDestroyed && SceneObjectOrNullAlive && IsInASelectableState;

    /// <summary>
    /// The kinds of dragon and egg that the dragon book could merge now: enough of them (three, or five with the
    /// five-merge preference) that are free to merge, counting dragons asleep in homes toward their kind.
    /// </summary>
    public static int CountMergesForDragonBookPIP()
    {
        int threshold = Game.PreferDragonMerge5 ? 5 : 3;
        var counts = new Dictionary<MatchObjectDefinition, int>();
        foreach ((IBoardObjectDefinition kind, DrawnObjectList list) in DrawnObjectLists)
        {
            if (kind is not MatchObjectDefinition def || def.MatchRecipe == null || !IsTypeMergeableFromDragonBook(def))
            {
                continue;
            }
            int n = 0;
            foreach (DrawnObject o in list)
            {
                if (n >= threshold)
                {
                    break;
                }
                if (o.IsMergeableFromDragonBookUI())
                {
                    n++;
                }
            }
            counts[def] = n;
        }
        foreach (creatures.MonsterInfo info in creatures.Monster.InActiveMonsters.Values)
        {
            if (info.Definition is { MatchRecipe: not null } def && info.State != creatures.MonsterStateID.Farming)
            {
                counts[def] = counts.TryGetValue(def, out int n) ? n + 1 : 1;
            }
        }
        int kinds = 0;
        foreach (int n in counts.Values)
        {
            if (n >= threshold)
            {
                kinds++;
            }
        }
        return kinds;
    }
}
