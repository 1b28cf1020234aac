using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.config;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.levels.worldmap;

/// <summary>
/// A level (or the camp) on the world map: knows its regular level and its challenge version, decides whether
/// it is unlocked and visible, and draws its marker's state (the marker's art for locked, open, in progress,
/// won, secret or the camp's gate; name, in-progress label above the marker, challenge trophy, star row,
/// dead-land shade). Taps on its collider pass its active level to the world map.
/// </summary>
public sealed class WorldMapLocation : Component, ISceneObjectInputListener
{
    public const float k_lockedLevelScaleFactor = 0.66f;
    public const string k_inProgressTerm = "Script/Level_InProgressLabel";
    public const float k_markerRadius = 0.42f;

    public const string k_spriteLocked = "Map_Node_Locked";
    public const string k_spriteOpen = "Map_Node_Open";
    public const string k_spriteInProgress = "Map_Node_InProgress";
    public const string k_spriteWon = "Map_Node_Won";
    public const string k_spriteSecret = "Map_Node_Secret";
    public const string k_spriteCamp = "Map_Camp";

    /// <summary>The marker's size in world units, and the point of its art on the location (from the bottom).</summary>
    private static readonly Vector2 s_nodeSize = new(1.05f, 1.05f);
    private static readonly Vector2 s_nodePivot = new(0.5f, 0.42f);
    private static readonly Vector2 s_campSize = new(1.6f, 1.3f);
    private static readonly Vector2 s_campPivot = new(0.5f, 0.2f);

    /// <summary>How far above the location the in-progress label sits: over the flag's and the pawn's tips, never on the marker.</summary>
    public const float k_inProgressHeight = 0.9f;

    public static readonly Color k_colorDead = new(150, 128, 160);

    public string m_levelID = "";
    public string m_challengeLevelID = "";
    public LevelData? m_regularLevelData;
    public LevelData? m_challengeLevelData;
    public readonly List<WorldMapLocation> m_unlockList = new();
    public Vector3 m_originalPosition;
    public Vector2 m_originalScale = Vector2.One;

    /// <summary>Whether <see cref="Init"/> found both ids in the level table; a location that did not has destroyed itself.</summary>
    public bool IsValid { get; private set; }

    public SpriteRenderer? MainIcon { get; private set; }

    /// <summary>The pill behind the in-progress label.</summary>
    public ShapeRenderer? InProgressBack { get; private set; }

    /// <summary>The challenge trophy beside the marker while the challenge is open or has been won.</summary>
    public SpriteRenderer? ChallengeTrophyIcon { get; private set; }

    /// <summary>The marker's art now.</summary>
    public string MarkerSprite => MainIcon?.Sprite ?? "";
    public TextRenderer? TextToggler_LevelName { get; private set; }
    public TextRenderer? TextToggler_InProgressIndicator { get; private set; }
    public TextRenderer? BigHomeStar_StarCount { get; private set; }
    public Component_MapStarSet? m_starSet { get; private set; }

    /// <summary>The challenge trophy's template while one is shown, else empty.</summary>
    public string ChallengeTrophy { get; private set; } = "";

    /// <summary>The dead level the marker shows (0 clean).</summary>
    public int DeadLevel { get; private set; }

    public bool ImmuneToDeath { get; private set; }

    /// <summary>The completion bursts added at this marker (for the screen and tests).</summary>
    public int CompletionBursts { get; private set; }

    public bool HasChallengeLevel => m_challengeLevelID.Length > 0;
    public bool HasRegularLevel => m_levelID.Length > 0;

    // ---- active level ---------------------------------------------------------------------------

    /// <summary>The challenge row while the challenge is still to be played, else the regular row.</summary>
    public LevelData? ActiveLevelData => ActiveRow(m_regularLevelData, m_challengeLevelData);

    public string ActiveLevelID => ActiveLevelData == m_challengeLevelData && m_challengeLevelData != null ? m_challengeLevelID : m_levelID;

    public static LevelData? ActiveRow(LevelData? regular, LevelData? challenge)
    {
        if (challenge != null && (Orrowin.debug.ConsoleCommands.TEST_CHALLENGES_MODE_ENABLED || (ReraderIppConfig.CHALLENGE_LEVELS_ENABLED && IsChallengeOpen(challenge))))
        {
            return challenge;
        }
        return regular;
    }

    /// <summary>With challenge version 2 a challenge stays open for three wins, else until its first win.</summary>
    public static bool IsChallengeOpen(LevelData challenge) =>
        WorldMapManager.ChallengeVersion2Active ? challenge.TimesWon < 3 : challenge.TimesWon == 0;

    public bool IsSecret => ActiveLevelData?.IsSecret ?? false;
    public bool IsCamp => ActiveLevelData?.IsAHomeArea ?? false;
    public bool Unlocked => IsUnlocked();
    public bool Locked => !Unlocked;

    // ---- unlock rules ---------------------------------------------------------------------------

    public bool IsUnlocked() => m_regularLevelData != null && IsUnlocked(m_regularLevelData, m_challengeLevelData);

    /// <summary>
    /// In this order: starts visible, all levels unlocked for debugging, or won once; a challenge won once;
    /// on the version 2 map the camp waits for every "camp" tower and "Level_Grasslands_8" for every "star"
    /// tower; otherwise a parent that was won.
    /// </summary>
    public static bool IsUnlocked(LevelData regular, LevelData? challenge)
    {
        if (regular.StartsVisible || WorldMapManager.DebugUnlockAllLevels || regular.TimesWon > 0)
        {
            return true;
        }
        if (challenge != null && challenge.TimesWon > 0)
        {
            return true;
        }
        if (Game.WorldMapV2)
        {
            if (regular.IsAHomeArea)
            {
                return WorldMapManager.isWorldMapV2CampUnlocked;
            }
            if (regular.LevelID == WorldMapManager.k_starTowerLevel && !WorldMapManager.AreAllTowersDestroyed(WorldMapManager.k_towerStar))
            {
                return false;
            }
        }
        foreach (LevelData parent in regular.Parents)
        {
            if (parent.TimesWon > 0)
            {
                return true;
            }
        }
        return false;
    }

    public bool ShouldBeVisible() => m_regularLevelData != null && ShouldBeVisible(m_regularLevelData, m_challengeLevelData);

    /// <summary>Unlocked, or everything shown for debugging, or on the version 2 map any node that is not secret.</summary>
    public static bool ShouldBeVisible(LevelData regular, LevelData? challenge) =>
        IsUnlocked(regular, challenge) || WorldMapManager.DebugUnlockAllLevels || (Game.WorldMapV2 && !(ActiveRow(regular, challenge)?.IsSecret ?? false));

    /// <summary>The trophy of a challenge state: none for a secret never-won challenge, 0 to 2 by wins, then complete.</summary>
    public static string TrophyFor(LevelData challenge, bool secret)
    {
        if (challenge.TimesWon <= 0)
        {
            return secret ? "" : Game.WorldMapV2 ? "World v2 Challenge Node - 0" : "ChallengeTrophy_0";
        }
        int wins = WorldMapManager.ChallengeVersion2Active ? Math.Min(challenge.TimesWon, 3) : 3;
        return Game.WorldMapV2 ? "World v2 Challenge Node - " + wins : wins >= 3 ? "ChallengeTrophy_Complete" : "ChallengeTrophy_" + wins;
    }

    // ---- initialisation -------------------------------------------------------------------------

    /// <summary>
    /// Looks up both level rows (a missing or unknown id reports and destroys the location), records the
    /// marker's place, sets up its labels and refreshes what it shows; a location that should not be visible
    /// is deactivated.
    /// </summary>
    public void Init()
    {
        if (!Init_LevelIDs())
        {
            IsValid = false;
            SceneObject.Destroy();
            return;
        }
        IsValid = true;
        Init_ImmuneToDeath();
        m_originalPosition = Transform.Position;
        m_originalScale = Transform.LocalScale;
        m_starSet = SceneObject.GetComponentInChildren<Component_MapStarSet>(true);
        Init_InProgressText();
        if (TextToggler_LevelName != null)
        {
            TextToggler_LevelName.Text = GetLevelName();
            TextToggler_LevelName.Visible = !IsSecret;
        }
        UpdateBigHomeStar();
        SetupChallengeLevel();
        UpdateElementVisibility();
        if (!ShouldBeVisible())
        {
            SceneObject.SetActive(false);
        }
    }

    private bool Init_LevelIDs()
    {
        if (m_levelID.Length == 0)
        {
            GuiManager.ErrorMessage(m_challengeLevelID.Length > 0
                ? "There is a level marker that has no regular level ID set for it, but does have a Challenge Level ID set. Currently, this is not supported. All challenges must have a regular level ID set that they will turn into once the challenge is completed."
                : "There is a level marker that has no level ID set on it. Currently, this is not supported.");
            return false;
        }
        if (!LevelDataManager.LevelData.TryGetValue(m_levelID, out LevelData? regular))
        {
            GuiManager.ErrorMessage("Level Marker has invalid regular level ID: " + m_levelID);
            return false;
        }
        LevelData? challenge = null;
        if (m_challengeLevelID.Length > 0 && !LevelDataManager.LevelData.TryGetValue(m_challengeLevelID, out challenge))
        {
            GuiManager.ErrorMessage("Level Marker has invalid challenge level ID: " + m_challengeLevelID);
            return false;
        }
        m_regularLevelData = regular;
        m_challengeLevelData = challenge;
        return true;
    }

    private void Init_ImmuneToDeath() =>
        ImmuneToDeath = MainIcon == null || IsCamp || IsSecret || (ReraderIppConfig.CHALLENGE_LEVELS_ENABLED && HasChallengeLevel);

    private void Init_InProgressText()
    {
        if (TextToggler_InProgressIndicator == null || IsCamp)
        {
            if (TextToggler_InProgressIndicator != null)
            {
                TextToggler_InProgressIndicator.Visible = false;
            }
            if (InProgressBack != null)
            {
                InProgressBack.Visible = false;
            }
            return;
        }
        bool saved = WorldMapManager.LevelSaveFileExists(ActiveLevelID);
        TextToggler_InProgressIndicator.Text = ScriptLocalization.Get(k_inProgressTerm);
        TextToggler_InProgressIndicator.Visible = saved;
        if (InProgressBack != null)
        {
            InProgressBack.Size = new Vector2(TextToggler_InProgressIndicator.FontSize * (0.56f * TextToggler_InProgressIndicator.Text.Length + 1.2f), TextToggler_InProgressIndicator.FontSize * 1.5f);
            InProgressBack.Visible = saved;
        }
    }

    public bool InProgressTextShowing => TextToggler_InProgressIndicator is { Visible: true };

    public void HideInProgressText()
    {
        if (TextToggler_InProgressIndicator != null)
        {
            TextToggler_InProgressIndicator.Visible = false;
        }
        if (InProgressBack != null)
        {
            InProgressBack.Visible = false;
        }
        UpdateMarkerArt();
    }

    /// <summary>The active row's map name with its chain number in place of "{#}".</summary>
    public string GetLevelName()
    {
        LevelData? row = ActiveLevelData;
        if (row == null)
        {
            return "";
        }
        string key = row.m_locKey_nameOnMapOverride.Length > 0 ? row.m_locKey_nameOnMapOverride : row.m_locKey_levelBanner;
        return key.Length == 0 ? row.LevelID : ScriptLocalization.Get(key).Replace(LevelData.k_NUMBER_SIGN, row.LevelChainNumber, StringComparison.Ordinal);
    }

    public void UpdateBigHomeStar()
    {
        if (BigHomeStar_StarCount == null)
        {
            return;
        }
        int stars = ActiveLevelData?.HomeStats?.m_starsEarned ?? 0;
        BigHomeStar_StarCount.Visible = stars > 0;
        BigHomeStar_StarCount.Text = "\u2605 " + stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetupChallengeLevel()
    {
        ChallengeTrophy = "";
        if (!ReraderIppConfig.CHALLENGE_LEVELS_ENABLED || m_challengeLevelData == null)
        {
            return;
        }
        ChallengeTrophy = TrophyFor(m_challengeLevelData, IsSecret);
    }

    // ---- refresh --------------------------------------------------------------------------------

    /// <summary>The marker's colour and scale, its dead-land shade, then its star row.</summary>
    public void UpdateElementVisibility()
    {
        UpdateMarkerArt();
        UpdateDeadState();
        m_starSet?.UpdateVisibility();
    }

    private void UpdateMarkerArt()
    {
        if (MainIcon == null)
        {
            return;
        }
        MainIcon.Sprite = MarkerSpriteFor(this);
        MainIcon.Size = IsCamp ? s_campSize : s_nodeSize;
        MainIcon.Pivot = IsCamp ? s_campPivot : s_nodePivot;
        MainIcon.Color = Color.White;
        if (ChallengeTrophyIcon != null)
        {
            ChallengeTrophyIcon.Sprite = ChallengeTrophy;
            ChallengeTrophyIcon.Visible = ChallengeTrophy.Length > 0;
        }
        float scale = Locked && !IsCamp ? k_lockedLevelScaleFactor : 1f;
        Transform.LocalScale = m_originalScale * scale;
        if (TouchScale != null)
        {
            TouchScale.m_originalScale = Transform.LocalScale;
        }
    }

    /// <summary>
    /// The camp's gate; a secret level's own marker; locked; in progress while its save waits (its label
    /// showing); won once; else open.
    /// </summary>
    public static string MarkerSpriteFor(WorldMapLocation location)
    {
        if (location.IsCamp)
        {
            return k_spriteCamp;
        }
        if (location.IsSecret)
        {
            return k_spriteSecret;
        }
        if (location.Locked)
        {
            return k_spriteLocked;
        }
        if (location.InProgressTextShowing)
        {
            return k_spriteInProgress;
        }
        return location.ActiveLevelData is { EverCompleted: true } ? k_spriteWon : k_spriteOpen;
    }

    /// <summary>The fewer stars a level has earned, the deader its marker; an immune marker stays clean.</summary>
    public void UpdateDeadState()
    {
        if (ImmuneToDeath || ActiveLevelData is not { } row)
        {
            DeadLevel = 0;
            return;
        }
        DeadLevel = GetMapLocationDeadLevel(row, k_deadLevels);
        if (MainIcon != null && DeadLevel > 0)
        {
            // The marker's art is tinted toward the dead land's grey, never so far that its state cannot be read.
            float t = 0.6f * DeadLevel / k_deadLevels;
            Color c = Color.White;
            MainIcon.Color = new Color((byte)(c.R + (k_colorDead.R - c.R) * t), (byte)(c.G + (k_colorDead.G - c.G) * t), (byte)(c.B + (k_colorDead.B - c.B) * t));
        }
    }

    public const int k_deadLevels = 3;

    /// <summary>
    /// The dead level of a marker among <paramref name="deadLevels"/>: a level without stars is fully dead until
    /// won and clean after; otherwise (1 − (w + s) / (m + 1)) × n truncated, w 1 once won, s the most stars.
    /// </summary>
    public static int GetMapLocationDeadLevel(LevelData row, int deadLevels)
    {
        int max = row.ActiveStarGoals.Count;
        int won = row.TimesWon > 0 ? 1 : 0;
        if (max < 1)
        {
            return won == 1 ? 0 : deadLevels;
        }
        return (int)((1f - (won + row.MaxStarsAchieved) / (float)(max + 1)) * deadLevels);
    }

    /// <summary>The burst at the marker that a first win leaves, a little nearer the camera.</summary>
    public void AddNewlyCompletedParticles()
    {
        CompletionBursts++;
        var burst = new SceneObject(Host, "ParticleRoot_MapLoc_Unlocked", SceneObject);
        burst.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        burst.AddComponent(new ShapeRenderer { Kind = ShapeKind.Circle, Size = new Vector2(1.6f, 1.6f), Color = new Color(255, 240, 150, 110), OrderInLayer = -1 });
        Host.GetModule<Orrowin.Engine.Tweens.TweenModule>()?.ScaleTo(burst, new Vector2(0.1f, 0.1f), 1.2f).OnComplete(() => burst.Destroy());
    }

    // ---- input ----------------------------------------------------------------------------------

    public void OnClick()
    {
        WorldMapManager.Instance?.LevelClicked(this);
        Host.GetModule<Orrowin.Engine.Tweens.TweenModule>()?.PunchScale(SceneObject, new Vector2(0.3f, 0.3f), 1.5f).SetName("LevelTapped");
    }

    public void On_SceneObject_Tapped()
    {
        if (Unlocked)
        {
            OnClick();
        }
    }

    public void On_SceneObject_DoubleTapped() => On_SceneObject_Tapped();

    /// <summary>The marker grows while held or under the mouse, and shrinks back after (open locations only).</summary>
    public Orrowin.ui.widgets.SceneObjectTouchScale? TouchScale { get; private set; }

    private Orrowin.ui.widgets.SceneObjectTouchScale? TouchScaleIfOpen()
    {
        if (!Unlocked)
        {
            return null;
        }
        // Made on the first touch, so that it starts from the scale the marker's state gave it.
        return TouchScale ??= SceneObject.AddComponent<Orrowin.ui.widgets.SceneObjectTouchScale>();
    }

    public void On_SceneObject_Held() => TouchScaleIfOpen()?.Pressed();

    public void On_SceneObject_Released()
    {
    }

    public void On_SceneObject_Hovered() => TouchScaleIfOpen()?.Hovered();

    // ---- building -------------------------------------------------------------------------------

    /// <summary>A marker with its collider, name label, in-progress label and star row, not yet initialised.</summary>
    public static WorldMapLocation Create(GameHost host, SceneObject parent, WorldMapNode node)
    {
        var obj = new SceneObject(host, "Location_" + node.Level, parent);
        obj.Transform.Position = new Vector3(node.Position, 0f);
        WorldMapLocation location = obj.AddComponent(new WorldMapLocation { m_levelID = node.Level, m_challengeLevelID = node.Challenge });
        location.MainIcon = obj.AddComponent(new SpriteRenderer
        {
            Sprite = k_spriteOpen,
            Size = s_nodeSize,
            Pivot = s_nodePivot,
            SortingLayer = WorldMapScene.k_layer,
            OrderInLayer = 10,
        });
        var trophy = new SceneObject(host, "ChallengeTrophy", obj);
        trophy.Transform.LocalPosition = new Vector3(0.5f, -0.1f, 0f);
        location.ChallengeTrophyIcon = trophy.AddComponent(new SpriteRenderer { Size = new Vector2(0.42f, 0.49f), Pivot = new Vector2(0.5f, 0.1f), SortingLayer = WorldMapScene.k_layer, OrderInLayer = 12, Visible = false });
        obj.AddComponent(new CircleCollider2D { Radius = k_markerRadius * 1.2f });
        location.TextToggler_LevelName = new SceneObject(host, "Name", obj).AddComponent(new TextRenderer
        {
            FontSize = 0.24f,
            Color = Color.White,
            ShadowColor = new Color(0, 0, 0, 180),
            SortingLayer = WorldMapScene.k_layer,
            OrderInLayer = 20,
        });
        location.TextToggler_LevelName.Transform.LocalPosition = new Vector3(0f, -0.68f, 0f);
        location.TextToggler_InProgressIndicator = new SceneObject(host, "InProgress", obj).AddComponent(new TextRenderer
        {
            FontSize = 0.19f,
            Color = new Color(255, 230, 120),
            ShadowColor = new Color(0, 0, 0, 200),
            SortingLayer = WorldMapScene.k_layer,
            OrderInLayer = 21,
            Visible = false,
        });
        location.TextToggler_InProgressIndicator.Transform.LocalPosition = new Vector3(0f, k_inProgressHeight, 0f);
        var back = new SceneObject(host, "InProgressBack", obj);
        back.Transform.LocalPosition = new Vector3(0f, k_inProgressHeight, 0f);
        location.InProgressBack = back.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Rect,
            Size = new Vector2(1.4f, 0.3f),
            CornerRadius = 12f,
            Color = new Color(60, 36, 20, 220),
            OutlineColor = new Color(255, 214, 80),
            SortingLayer = WorldMapScene.k_layer,
            OrderInLayer = 20,
            Visible = false,
        });
        if (LevelDataManager.LevelData.TryGetValue(node.Level, out LevelData? row) && row.IsAHomeArea)
        {
            location.BigHomeStar_StarCount = new SceneObject(host, "BigHomeStar", obj).AddComponent(new TextRenderer
            {
                FontSize = 0.22f,
                Color = new Color(255, 220, 90),
                ShadowColor = new Color(0, 0, 0, 200),
                SortingLayer = WorldMapScene.k_layer,
                OrderInLayer = 21,
                Visible = false,
            });
            location.BigHomeStar_StarCount.Transform.LocalPosition = new Vector3(0f, -1.0f, 0f);
        }
        var stars = new SceneObject(host, "MapLevel_StarPair", obj);
        stars.Transform.LocalPosition = new Vector3(0f, -0.98f, 0f);
        stars.AddComponent<Component_MapStarSet>();
        return location;
    }
}
