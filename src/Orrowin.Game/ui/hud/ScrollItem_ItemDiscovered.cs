/*
 * Builds the discovery menu's chain entry as a code-made template and drives it between locked,
 * waiting and known looks. Register hands Build to the prefab store; each built item then needs
 * SetInfo, which copies the definition's state and lets Init choose what is visible. A tap goes
 * through Event_Clicked to TriggerUnlock, which changes the look first and then writes the new
 * state to the shared definition, marks the save data dirty and takes the member off the menu's
 * new-discovery list. The bauble's pulse is a separate component that Init switches on for a
 * waiting member. The reveal sound's timer lives on Level, so the items share one wait.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.ui.hud;

/// <summary>
/// One chain member in the discovery menu: a locked bauble while unknown, the bauble with rays and a "tap to
/// unlock" invitation while just discovered, and once known the object itself with its name, rarity and
/// description. Tapping a waiting member unlocks it.
/// </summary>
public sealed class ScrollItem_ItemDiscovered : Component
{
    public const string k_templateName = "WUI_ItemDiscovered_Scroll_Item";
    public const string k_itemNamePrefix = "DiscoveryItem_";
    public const string k_unlockParticles = "ParticleRoot_ChestUnlock";
    public const string k_unlockSound = "SFX_Unlock";
    public const string k_revealSoundObject = "SFX_DiscoverNewObjectReveal";
    public const string k_revealSoundDragon = "SFX_DiscoverNewDragonReveal";
    public const string k_punchName = "ObjectDiscover";
    public const string k_baubleSprite = "Discovery_Bauble";
    public const string k_backSprite = "Discovery_ItemBack";
    /// <summary>
    /// An opening colour tag; DescriptionText closes it with "[-]", and the label resolves it
    /// because Build turns ColorTags on.
    /// </summary>
    public const string k_dragonPowerColor = "[FFF858]";
    public const string k_campActionsColor = "[EDAEFF]";
    /// <summary>
    /// Shrinks the tap collider of the icon unless the board reports a 4:3 display, where
    /// Game.PadScale is used instead.
    /// </summary>
    public const float k_iconColliderScale = 0.85f;

    /// <summary>The reveal sound waits this long after it played (0 h, 5 min, 0 s of level time).</summary>
    public const float k_revealSoundSeconds = 300f;

    /// <summary>
    /// Build derives its widths from X. The fixed offsets fill Y: level 8 to 32, icon 42 to 162,
    /// name 176 to 204, rarity 204 to 226, tap hint 232 to 266, description 270 to 334 of 340.
    /// Moving one row means checking its neighbours.
    /// </summary>
    public static readonly Vector2 k_size = new(184f, 340f);

    // ---- scene references ----
    public SceneObject? m_lockedStateContainer, m_unlockedStateContainer;
    public UiWidget? m_drawnObjectOrderGuide_Shadow, m_drawnObjectOrderGuide_Main, m_particleBurstLocatorWidget;
    public Component_WUI_DrawnObjectIcon? m_drawnIcon_main;
    public UiLabel? m_labelName, m_itemDesc, m_labelLevel, m_labelRarity, m_questionMarks;
    public SceneObject? m_tapToUnlock, m_arrow, m_rays, m_baubelIcon;
    public BaubelPulse? m_baubelPulser;

    // ---- state ----
    public MatchObjectDefinition? m_def;
    public bool m_isLastInChain;
    /// <summary>
    /// The item's own copy, taken from the definition in SetInfo. TriggerUnlock has to write both,
    /// since taps read this one while chain checks read the definition's.
    /// </summary>
    public DiscoveryItemStateID m_discoveryState;

    /// <summary>
    /// Binds the item to a definition and redraws it. A null definition is reported and leaves the
    /// earlier binding and look untouched.
    /// </summary>
    public void SetInfo(MatchObjectDefinition? def, bool isLastInChain)
    {
        if (def == null)
        {
            GuiManager.ErrorMessage("Trying to SetInfo() on a discovery Scroll Item, but MatchObjectDefinition def that was passed in is null!");
            return;
        }
        m_def = def;
        m_isLastInChain = isLastInChain;
        m_discoveryState = def.m_discoveryState;
        if (m_drawnIcon_main?.SceneObject.GetComponent<BoxCollider2D>() is { } box)
        {
            // Multiplies the collider's current size: the 120 by 120 box from Build becomes 102 by
            // 102 with the 0.85 factor.
            float scale = Orrowin.board.Board.IsAspect4x3() ? Game.PadScale : k_iconColliderScale;
            box.Size *= scale;
        }
        // Comes last because Init reads the definition, the chain flag and the state stored above.
        Init();
    }

    /// <summary>
    /// Sets every visible part from the stored definition and state, so it does nothing until
    /// SetInfo has supplied a definition. A known member leaves early through ShowAsDiscovered;
    /// unknown and waiting members share the locked layout below it.
    /// </summary>
    public void Init()
    {
        if (m_def is not { } def)
        {
            return;
        }
        m_arrow?.SetActive(!m_isLastInChain);
        PrefabDB.GetPrefabAsync(def.PrefabName, prefab =>
        {
            // The prefab can arrive after the menu has closed, so the item and its icon are
            // checked again here before anything is drawn into them.
            if (prefab != null && !IsDestroyed && m_drawnIcon_main is { IsDestroyed: false } icon)
            {
                DrawnObject.CreateIcon_ForWUI(def.PrefabName, icon, false);
            }
        });
        if (m_labelLevel != null)
        {
            // The first match wins: an egg reads as an egg even if it has a visible level, and a
            // wonder gets its own label when it has no visible level. With none of the three the
            // label is hidden.
            if (def.IsEgg)
            {
                m_labelLevel.Text = ScriptLocalization.Get("Script/Egg");
                m_labelLevel.SceneObject.SetActive(true);
            }
            else if (def.HasVisibleLevel)
            {
                m_labelLevel.Text = ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + def.VisibleLevel.ToString(CultureInfo.InvariantCulture);
                m_labelLevel.SceneObject.SetActive(true);
            }
            else if (def.IsWonder)
            {
                m_labelLevel.Text = ScriptLocalization.Get("Script/HeroItem");
                m_labelLevel.SceneObject.SetActive(true);
            }
            else
            {
                m_labelLevel.SceneObject.SetActive(false);
            }
        }
        // An unknown member keeps the "? ? ?" that Build wrote; a waiting one has it replaced by
        // the invitation.
        if (m_discoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable && m_questionMarks != null)
        {
            m_questionMarks.Text = ScriptLocalization.Get("Script/Discovery_YouDiscovered");
        }
        if (m_discoveryState == DiscoveryItemStateID.Discovered)
        {
            ShowAsDiscovered(false);
            return;
        }
        // Separates the two locked looks: the tap hint, rays and pulse go on for a waiting member
        // and off for an unknown one.
        bool waiting = m_discoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        m_tapToUnlock?.SetActive(waiting);
        m_rays?.SetActive(waiting);
        if (m_baubelPulser != null)
        {
            m_baubelPulser.Enabled = waiting;
        }
        m_unlockedStateContainer?.SetActive(false);
        m_lockedStateContainer?.SetActive(true);
        m_labelRarity?.SceneObject.SetActive(false);
        m_drawnIcon_main?.SceneObject.SetActive(false);
        m_baubelIcon?.SetActive(true);
        UpdateDescriptionState();
    }

    /// <summary>
    /// Switches to the unlocked look without touching the discovery state. Init calls it without
    /// rays for a member known already, TriggerUnlock with rays for one just opened. The containers
    /// switch even with no definition; the texts and the punch need one.
    /// </summary>
    public void ShowAsDiscovered(bool withRays)
    {
        m_drawnIcon_main?.SceneObject.SetActive(true);
        m_tapToUnlock?.SetActive(false);
        m_rays?.SetActive(withRays);
        m_unlockedStateContainer?.SetActive(true);
        m_lockedStateContainer?.SetActive(false);
        m_labelRarity?.SceneObject.SetActive(true);
        if (m_def is not { } def)
        {
            return;
        }
        if (m_labelName != null)
        {
            m_labelName.Text = def.Name;
        }
        if (m_labelRarity != null && def.Rarity != null)
        {
            def.Rarity.FormatRarityLabel(m_labelRarity, "(" + def.Rarity.Name + ")");
        }
        UpdateDescriptionState();
        // The icon's object exists only once its prefab has arrived and been drawn, so with a
        // prefab still loading the punch is skipped.
        if (m_drawnIcon_main?.DrawnObject is { m_root: { } shown })
        {
            Host.GetModule<Orrowin.Engine.Tweens.TweenModule>()?.PunchScale(shown, new Vector2(0.3f, 0.3f), 1f).SetName(k_punchName);
        }
    }

    /// <summary>
    /// Shows the description if this item is known or its chain position allows it. The text is
    /// written only when shown, so a hidden label may hold older text.
    /// </summary>
    public void UpdateDescriptionState()
    {
        if (m_itemDesc == null || m_def is not { } def)
        {
            return;
        }
        bool show = m_discoveryState == DiscoveryItemStateID.Discovered || ShouldShowDescriptionBasedOnChainPosition();
        m_itemDesc.SceneObject.SetActive(show);
        if (show)
        {
            m_itemDesc.Text = DescriptionText(def);
        }
    }

    /// <summary>The description as the item shows it: a creature's dragon power and camp actions, else the short description.</summary>
    public static string DescriptionText(MatchObjectDefinition def)
    {
        // Builds tagged text: a dragon power of 12 becomes "[FFF858]12[-]" inside the outer dark
        // tag. Numbers use the invariant culture, so their format does not follow the device's
        // locale.
        string body = def is MonsterDefinition creature
            ? ScriptLocalization.LabelValue(ScriptLocalization.Get("Script/DragonPower"), k_dragonPowerColor + creature.DragonPower.ToString(CultureInfo.InvariantCulture) + "[-]") + "\n"
              + ScriptLocalization.LabelValue(ScriptLocalization.Get("Script/CampActionsLabel"), k_campActionsColor + creature.WorkCapacity.ToString(CultureInfo.InvariantCulture) + "[-]")
            : def.DescriptionShort_Base;
        return "[2B2B2B]" + body + "[-]";
    }

    /// <summary>
    /// The first three members always describe themselves, a wonder never; further on a member is described once
    /// the member one before it, or else two before it, is known.
    /// </summary>
    public bool ShouldShowDescriptionBasedOnChainPosition() => m_def != null && ShouldShowDescription(m_def);

    /// <summary>
    /// Decides from the definitions alone, without an item, so it reads the shared states rather
    /// than any item's copy.
    /// </summary>
    public static bool ShouldShowDescription(MatchObjectDefinition def)
    {
        int position = def.ChainPosition;
        // This test runs before the wonder test, so a wonder at positions 1 to 3 is described as
        // well.
        if (position is >= 1 and <= 3)
        {
            return true;
        }
        if (def.IsWonder || position < 1)
        {
            return false;
        }
        // For position 6 this asks for 5 and the last line for 4; one of them being Discovered is
        // enough. A sibling that still waits for its tap does not count, nor does a missing one.
        if (DiscoveryChain.GetChainSiblingAtIndex(def, position - 1) is { m_discoveryState: DiscoveryItemStateID.Discovered })
        {
            return true;
        }
        return DiscoveryChain.GetChainSiblingAtIndex(def, position - 2) is { m_discoveryState: DiscoveryItemStateID.Discovered };
    }

    /// <summary>The item's tap: a waiting member unlocks.</summary>
    public void Event_Clicked()
    {
        // Sent for each tap, also on members that are locked or already known.
        QoAnalyticsHelper.SendUIEvent("Discover", "Item");
        if (m_discoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
        {
            TriggerUnlock();
        }
    }

    /// <summary>
    /// Performs the unlock: sound, look and particles first, then the state, the save flag and the
    /// menu's list. Event_Clicked checks that the member is waiting; this method does not check it
    /// again.
    /// </summary>
    public void TriggerUnlock()
    {
        TryPlayAudioCueForDiscovery();
        m_drawnIcon_main?.SceneObject.SetActive(true);
        ShowAsDiscovered(true);
        if (m_particleBurstLocatorWidget != null)
        {
            Globals.CreateParticlesOverUI(k_unlockParticles, m_rays ?? m_particleBurstLocatorWidget.SceneObject, m_particleBurstLocatorWidget.SceneObject);
        }
        // From here a second tap no longer passes the check in Event_Clicked, so the unlock does
        // not run twice.
        m_discoveryState = DiscoveryItemStateID.Discovered;
        if (m_def is not { } def)
        {
            return;
        }
        // The definition outlives this item's look: the descriptions of later chain members depend
        // on this value through ShouldShowDescription.
        def.m_discoveryState = DiscoveryItemStateID.Discovered;
        Menu_ItemsDiscovered.SetSaveDataDirty(true);
        // A member missing from the list is reported and the HUD buttons are not refreshed; its
        // state and the dirty flag are already set by then.
        if (!Menu_ItemsDiscovered.NewDiscoveryList.Remove(def))
        {
            GuiManager.ErrorMessage("The New Discovery List doesn't have just-unlocked item it. NO WAY!");
            return;
        }
        // Has to follow the removal, so that the buttons are judged with the shortened list in
        // place.
        HUDButtonSpotManager.UpdateButtonVisibility();
    }

    /// <summary>The unlock sound every time; the reveal sound at most once per 300 seconds of level time.</summary>
    public void TryPlayAudioCueForDiscovery() => PlayUnlockSounds(m_def is MonsterDefinition || m_drawnIcon_main?.DrawnObject?.MatchDefinition is MonsterDefinition);

    /// <summary>
    /// On the first call there is no timer, so the reveal plays and the last line creates a
    /// five-minute one. A second unlock a minute later gives just the unlock sound; once the timer
    /// is done the reveal plays again and the timer restarts.
    /// </summary>
    public static void PlayUnlockSounds(bool creature)
    {
        HudSound.Play(k_unlockSound);
        foundation.time.Timer? wait = Level.TimeUntilCanReplayDiscoverySound;
        if (wait == null || wait.Done)
        {
            HudSound.Play(creature ? k_revealSoundDragon : k_revealSoundObject);
            wait?.Reset();
        }
        Level.TimeUntilCanReplayDiscoverySound ??= new foundation.time.Timer(0f, 5f, 0f);
    }

    /// <summary>No bonus comes with a discovery in this game.</summary>
    public void TryCreateDiscoveryBonus() { }

    // ---- the template ----

    public static void Register()
    {
        // The guard makes repeated calls harmless: the template is registered once.
        if (!PrefabDB.PrefabExists(k_templateName))
        {
            PrefabDB.RegisterResource(k_templateName, Build);
        }
    }

    /// <summary>
    /// Creates the hierarchy and fills the item's references. The unlocked container, rarity and
    /// description start hidden, and SetInfo must follow to give the item its content.
    /// </summary>
    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        var root = new SceneObject(host, k_templateName, parent);
        root.AddComponent(new UiPanel { Sprite = k_backSprite, Color = Color.White, RaycastTarget = false }).SetRect(0f, 0f, k_size.X, k_size.Y);
        ScrollItem_ItemDiscovered item = root.AddComponent<ScrollItem_ItemDiscovered>();
        // An invisible button stretched over the whole item takes the tap. The panels, images,
        // rays and labels built here turn RaycastTarget off so that they do not catch it instead.
        UiButton tap = new SceneObject(host, "Tap", root).AddComponent(new UiButton { Color = new Color(0, 0, 0, 0), HoverTint = Color.White, PressedTint = Color.White });
        tap.SetStretch();
        tap.Clicked += _ => item.Event_Clicked();

        item.m_labelLevel = Label(host, root, "Level", 8f, 8f, k_size.X - 16f, 24f, 17f, new Color(70, 60, 90));

        var rays = new SceneObject(host, "Rays", root);
        rays.AddComponent(new UiRays { RayCount = 14, Color = new Color(255, 226, 120, 150), RaycastTarget = false }).SetRect(12f, 30f, k_size.X - 24f, k_size.X - 24f);
        item.m_rays = rays;
        var shadow = new SceneObject(host, "Shadow", root).AddComponent(new UiImage { Sprite = "Shadow", Color = new Color(255, 255, 255, 120), RaycastTarget = false });
        shadow.SetRect(42f, 150f, k_size.X - 84f, 24f);
        item.m_drawnObjectOrderGuide_Shadow = shadow;

        var icon = new SceneObject(host, "Icon", root);
        UiObjectView view = icon.AddComponent(new UiObjectView());
        view.SetRect(32f, 42f, k_size.X - 64f, k_size.X - 64f);
        item.m_drawnObjectOrderGuide_Main = view;
        icon.AddComponent(new BoxCollider2D { Size = new Vector2(k_size.X - 64f, k_size.X - 64f) });
        item.m_drawnIcon_main = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        item.m_drawnIcon_main.m_scale = 0.8f;

        var locator = new SceneObject(host, "ParticleLocator", root);
        item.m_particleBurstLocatorWidget = locator.AddComponent<UiRect>();
        // Centres the 20-wide burst spot: 184 / 2 - 10 = 82, so its middle is at x 92, y 100, the
        // same as the bauble's.
        item.m_particleBurstLocatorWidget.SetRect(k_size.X * 0.5f - 10f, 90f, 20f, 20f);

        // Locked: the bauble, its question marks (the invitation once discovered) and the tap hint.
        item.m_lockedStateContainer = new SceneObject(host, "Locked", root);
        item.m_lockedStateContainer.AddComponent<UiRect>().SetStretch();
        var bauble = new SceneObject(host, "Bauble", item.m_lockedStateContainer);
        UiImage baubleImage = bauble.AddComponent(new UiImage { Sprite = k_baubleSprite, RaycastTarget = false });
        baubleImage.SetRect(k_size.X * 0.5f - 48f, 52f, 96f, 96f);
        item.m_baubelIcon = bauble;
        // Added after the bauble's rect is set, because the pulse takes the widget's size and
        // position at its first enable as its base.
        item.m_baubelPulser = bauble.AddComponent<BaubelPulse>();
        item.m_baubelPulser.Enabled = false;
        item.m_questionMarks = Label(host, item.m_lockedStateContainer, "QuestionMarks", 8f, 176f, k_size.X - 16f, 52f, 19f, new Color(70, 60, 90));
        item.m_questionMarks.Text = "? ? ?";
        item.m_questionMarks.Wrap = true;
        var hint = new SceneObject(host, "TapToUnlock", item.m_lockedStateContainer);
        hint.AddComponent(new UiPanel { Color = new Color(92, 198, 90), CornerRadius = 10f, RaycastTarget = false }).SetRect(14f, 232f, k_size.X - 28f, 34f);
        UiLabel hintLabel = Label(host, hint, "Label", 0f, 0f, k_size.X - 28f, 34f, 17f, Color.White);
        hintLabel.SetStretch();
        hintLabel.Text = ScriptLocalization.Get("Script/Discovery_TapToUnlock");
        hintLabel.Effect = UiLabelEffect.Shadow;
        item.m_tapToUnlock = hint;

        // Unlocked: the name and the rarity under the object.
        item.m_unlockedStateContainer = new SceneObject(host, "Unlocked", root);
        item.m_unlockedStateContainer.AddComponent<UiRect>().SetStretch();
        item.m_labelName = Label(host, item.m_unlockedStateContainer, "Name", 6f, 176f, k_size.X - 12f, 28f, 19f, new Color(50, 40, 70));
        item.m_labelRarity = Label(host, item.m_unlockedStateContainer, "Rarity", 6f, 204f, k_size.X - 12f, 22f, 16f, Color.White);
        item.m_labelRarity.SceneObject.SetActive(false);
        item.m_unlockedStateContainer.SetActive(false);

        // White, because DescriptionText supplies the real colours through its tags.
        item.m_itemDesc = Label(host, root, "Description", 8f, 270f, k_size.X - 16f, 64f, 14f, Color.White);
        item.m_itemDesc.Wrap = true;
        item.m_itemDesc.ColorTags = true;
        item.m_itemDesc.Effect = UiLabelEffect.None;
        item.m_itemDesc.SceneObject.SetActive(false);

        var arrow = new SceneObject(host, "Arrow", root);
        // Starts at 172 and is 20 wide, so it reaches 8 past the item's right edge, toward the
        // next chain member.
        arrow.AddComponent(new UiImage { Sprite = k_arrowSprite, RaycastTarget = false }).SetRect(k_size.X - 12f, 84f, 20f, 32f);
        item.m_arrow = arrow;
        return root;
    }

    public const string k_arrowSprite = "Discovery_ChainArrow";

    /// <summary>
    /// Creates a label on its own child object, so that callers can show or hide it through its
    /// SceneObject.
    /// </summary>
    private static UiLabel Label(GameHost host, SceneObject parent, string name, float x, float y, float w, float h, float size, Color color)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = size, Color = color, RaycastTarget = false });
        label.SetRect(x, y, w, h);
        return label;
    }
}

/// <summary>The waiting bauble's idle pulse: it breathes a little around its own size while enabled.</summary>
public sealed class BaubelPulse : Component
{
    public const float k_amount = 0.06f;
    /// <summary>
    /// Radians per second inside the sine: one full breath takes 2π / 4, about 1.57 seconds.
    /// </summary>
    public const float k_speed = 4f;

    private UiWidget? m_widget;
    /// <summary>
    /// Zero means the base has not been taken yet; OnEnable and OnDisable both test for it.
    /// </summary>
    private Vector2 m_baseSize;
    private Vector2 m_basePosition;
    private float m_time;

    /// <summary>
    /// Takes the base size and position once and keeps them for later enables. Restarting the time
    /// at zero makes the pulse begin at exactly its base size, without a jump.
    /// </summary>
    protected override void OnEnable()
    {
        m_widget ??= SceneObject.GetComponent<UiWidget>();
        if (m_widget != null && m_baseSize == Vector2.Zero)
        {
            m_baseSize = m_widget.Size;
            m_basePosition = m_widget.Position;
        }
        m_time = 0f;
    }

    /// <summary>
    /// Puts the base rect back, so a pulse stopped in mid-breath does not leave the bauble enlarged
    /// or shrunk.
    /// </summary>
    protected override void OnDisable()
    {
        if (m_widget != null && m_baseSize != Vector2.Zero)
        {
            m_widget.Size = m_baseSize;
            m_widget.Position = m_basePosition;
        }
    }

    protected override void Update()
    {
        if (m_widget == null)
        {
            return;
        }
        m_time += Host.Time.DeltaTime;
        // Runs between 0.94 and 1.06, so the 96-wide bauble goes from 90.24 to 101.76.
        float grow = 1f + k_amount * MathF.Sin(m_time * k_speed);
        Vector2 size = m_baseSize * grow;
        m_widget.Size = size;
        // Moves the corner by half the growth to keep the centre still: at the peak the size is
        // 5.76 larger and the position 2.88 smaller on both axes.
        m_widget.Position = m_basePosition - (size - m_baseSize) * 0.5f;
    }
}
