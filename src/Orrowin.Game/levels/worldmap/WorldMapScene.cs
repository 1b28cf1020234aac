using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.ui;

namespace Orrowin.levels.worldmap;

/// <summary>
/// Builds the world-map scene from the compiled map: the camera held to the map's bounds, the ground of land and
/// water with its scenery, the unlock paths as stepping stones (a path toward a locked level ends in a lock),
/// one marker per placed level, the towers, the pawn, the guide's and the camp's arrows, the heads-up display
/// and the level panel.
/// </summary>
public static class WorldMapScene
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public WorldMapGround? Ground;
        public readonly List<PathView> s_paths = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_layer = "WorldMap";
    public const float k_cameraSize = CameraManager.k_worldMapSize;
    public const float k_dotSpacing = 0.32f;

    public const string k_pathStoneSprite = "Map_PathStone";
    public const string k_lockSprite = "Lock";
    public const string k_pawnSprite = "Map_Pawn";

    /// <summary>How high above its marker an arrow points down at it, clear of the marker and its labels.</summary>
    public const float k_arrowHeight = 1.1f;

    /// <summary>The path objects by the level they lead to, redrawn whenever the map reveals levels.</summary>
    private sealed class PathView
    {
        public required WorldMapPath Path;
        public required SceneObject Root;
        public required SceneObject LockMark;
    }

    private static List<PathView> s_paths => F.s_paths;

    /// <summary>The ground of the map built last.</summary>
    public static WorldMapGround? Ground { get => F.Ground; private set => F.Ground = value; }

    /// <summary>The root of the hidden locations.</summary>
    public const string k_hiddenContainer = "Map Container";

    public static WorldMapManager Build(GameHost host, WorldMapFormat? map)
    {
        if (host.GetModule<RenderModule>() is { } render)
        {
            render.SetSortingLayers(new[] { k_layer });
        }
        s_paths.Clear();
        // The felled towers are counted again at every arrival, so a win just made counts at once.
        WorldMapManager.Init();
        LevelDataManager.ReTallyNumStarsEarned();
        map ??= WorldMapManager.MapContent ?? new WorldMapFormat { Bounds = new Vector4(0f, -12f, 30f, 12f) };
        var bounds = new Rect(map.Bounds.X, map.Bounds.Y, map.Bounds.Z, map.Bounds.W);

        var cameraObject = new SceneObject(host, "Main Camera");
        cameraObject.Transform.Position = new Vector3(bounds.X + 5f, bounds.Y + bounds.Height / 2f, CameraManager.k_cameraZ);
        // Past the ground's edge the camera shows open sea.
        cameraObject.AddComponent(new OrthoCamera { Size = k_cameraSize, Background = WorldMapGround.s_water });
        CameraManager camera = cameraObject.AddComponent<CameraManager>();

        var land = new SceneObject(host, "Terrain");
        land.Transform.Position = new Vector3(0f, 0f, 5f);
        Ground = WorldMapGround.Create(land, map);
        WorldMapGround.PlaceScenery(host, new SceneObject(host, "Scenery"), map);

        var pathRoot = new SceneObject(host, "Paths");
        foreach (WorldMapPath path in map.Paths)
        {
            s_paths.Add(CreatePath(host, pathRoot, path));
        }
        foreach (WorldMapTower tower in map.Towers)
        {
            CreateTower(host, tower);
        }

        var container = new SceneObject(host, "Locations");
        var locations = new Dictionary<string, WorldMapLocation>(StringComparer.Ordinal);
        foreach (WorldMapNode node in map.Nodes)
        {
            locations[node.Level] = WorldMapLocation.Create(host, container, node);
        }

        // The hidden locations (the test level) wait, inactive and outside the map's tables, under
        // "Map Container/Map_UI_Root", each named by its level, until a tester opens one.
        if (map.HiddenNodes.Count > 0)
        {
            var hiddenRoot = new SceneObject(host, "Map_UI_Root", new SceneObject(host, k_hiddenContainer));
            foreach (WorldMapNode node in map.HiddenNodes)
            {
                WorldMapLocation hidden = WorldMapLocation.Create(host, hiddenRoot, node);
                hidden.SceneObject.Name = node.Level;
                hidden.SceneObject.SetActive(false);
            }
        }

        var pawn = new SceneObject(host, "MarkerPawn");
        pawn.Transform.Position = new Vector3(bounds.X + 3f, bounds.Y + bounds.Height / 2f, -1f);
        // The pin stands on the marker's top beside its flag; the pawn itself is held above the location.
        var pin = new SceneObject(host, "Pin", pawn);
        pin.Transform.LocalPosition = new Vector3(-0.3f, 0.04f - WorldMapManager.k_pawnHeight, 0f);
        pin.AddComponent(new SpriteRenderer { Sprite = k_pawnSprite, Size = new Vector2(0.4f, 0.55f), Pivot = new Vector2(0.5f, 0.05f), SortingLayer = k_layer, OrderInLayer = 40 });

        var managerObject = new SceneObject(host, "WorldMapManager");
        managerObject.SetActive(false);
        WorldMapManager manager = managerObject.AddComponent<WorldMapManager>();
        manager.levelContainer = container;
        manager.markerPawn = pawn;
        manager.cameraManager = camera;
        manager.bounds = bounds;
        manager.EzrasLevel = locations.GetValueOrDefault(WorldMapManager.k_guideLevel);
        manager.Location_Home = locations.GetValueOrDefault(Globals.k_homeLevelID);
        if (manager.EzrasLevel != null)
        {
            manager.EzrasLevelArrow = CreateArrow(host, manager.EzrasLevel.SceneObject, "EzrasLevelArrow", "Map_Arrow_Guide");
        }
        if (manager.Location_Home != null)
        {
            manager.CampLevelArrow = CreateArrow(host, manager.Location_Home.SceneObject, "CampLevelArrow", "Map_Arrow_Camp");
            manager.CampLevelArrow.SetActive(false);
        }
        manager.LevelInfoPanelScript = Component_WUI_LevelInfoPanel.Create(host);
        manager.Hud = WorldMap_UIEventHandler.Create(host, manager);
        // A cinematic of the map that names a level glides to that level's location.
        manager.Hud.QoCinematicController!.LevelLocation = id => locations.TryGetValue(id, out WorldMapLocation? l) && !l.IsDestroyed ? l.Transform.Position : null;
        // The settings button of the map's heads-up display, the same one the boards have.
        Orrowin.save.storage.cloud.HUD_SettingsButton.Create(host);
        Orrowin.economy.loot.VictoryChestScreens.Create(host);
        managerObject.SetActive(true);
        RefreshPaths(manager);

        if (host.GetModule<InputModule>() is { } input)
        {
            InputManager.Attach(input);
        }
        new SceneObject(host, "GuiManager").AddComponent<GuiManager>();
        return manager;
    }

    private static PathView CreatePath(GameHost host, SceneObject parent, WorldMapPath path)
    {
        var root = new SceneObject(host, "Path_" + path.From + "_" + path.To, parent);
        Vector2 last = path.Points.Count > 0 ? path.Points[^1] : Vector2.Zero;
        // Stepping stones along the polyline (over water too, as a ford), leaving the ends free for the markers.
        float carried = 0.5f;
        for (int i = 1; i < path.Points.Count; i++)
        {
            Vector2 a = path.Points[i - 1], b = path.Points[i];
            float length = Vector2.Distance(a, b);
            for (float d = carried; d < length; d += k_dotSpacing)
            {
                Vector2 p = Vector2.Lerp(a, b, d / length);
                if (Vector2.Distance(p, last) < 0.5f)
                {
                    break;
                }
                var stone = new SceneObject(host, "Stone", root);
                stone.Transform.Position = new Vector3(p, 1f);
                stone.AddComponent(new SpriteRenderer { Sprite = k_pathStoneSprite, Size = new Vector2(0.2f, 0.14f), SortingLayer = k_layer, OrderInLayer = -10 });
                carried = d + k_dotSpacing - length;
            }
        }
        var lockMark = new SceneObject(host, "LockMark", root);
        Vector2 before = path.Points.Count > 1 ? path.Points[^2] : last;
        Vector2 direction = Vector2.Normalize(last - before + new Vector2(1e-4f, 0f));
        lockMark.Transform.Position = new Vector3(last - direction * 0.55f, 0.5f);
        lockMark.AddComponent(new SpriteRenderer { Sprite = k_lockSprite, Size = new Vector2(0.36f, 0.36f), SortingLayer = k_layer, OrderInLayer = -5 });
        return new PathView { Path = path, Root = root, LockMark = lockMark };
    }

    /// <summary>
    /// A path shows while the level it starts from shows; it ends in a lock mark while the level it leads to is
    /// locked. A path toward a secret level stays hidden until that level is open.
    /// </summary>
    public static void RefreshPaths(WorldMapManager manager)
    {
        foreach (PathView view in s_paths)
        {
            if (view.Root.IsDestroyed)
            {
                continue;
            }
            WorldMapLocation? from = manager.worldMapLocationById.GetValueOrDefault(view.Path.From);
            WorldMapLocation? to = manager.worldMapLocationById.GetValueOrDefault(view.Path.To);
            bool fromShows = from is { IsDestroyed: false } && from.ShouldBeVisible();
            bool toOpen = to is { IsDestroyed: false } && to.Unlocked;
            bool secret = to != null && to.IsSecret && !toOpen;
            view.Root.SetActive(fromShows && !secret);
            view.LockMark.SetActive(!toOpen);
        }
    }

    /// <summary>Whether the path into a level shows and whether it ends in a lock mark (for the screen and tests).</summary>
    public static (bool Shows, bool Locked)? PathState(string to)
    {
        foreach (PathView view in s_paths)
        {
            if (view.Path.To == to && !view.Root.IsDestroyed)
            {
                return (view.Root.ActiveSelf, view.LockMark.ActiveSelf);
            }
        }
        return null;
    }

    private static void CreateTower(GameHost host, WorldMapTower tower)
    {
        var obj = new SceneObject(host, "Tower_" + tower.Type + "_" + tower.Level);
        obj.Transform.Position = new Vector3(tower.Position, 0.8f);
        obj.AddComponent(new Component_VadodadTower { Type = tower.Type, LevelId = tower.Level });
    }

    /// <summary>An arrow bobbing over a marker, its tip at <see cref="k_arrowHeight"/>.</summary>
    private static SceneObject CreateArrow(GameHost host, SceneObject parent, string name, string sprite)
    {
        var arrow = new SceneObject(host, name, parent);
        arrow.Transform.LocalPosition = new Vector3(0f, k_arrowHeight, -0.5f);
        arrow.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(0.52f, 0.65f), Pivot = new Vector2(0.5f, 0f), SortingLayer = k_layer, OrderInLayer = 45 });
        host.GetModule<Orrowin.Engine.Tweens.TweenModule>()?.PunchPosition(arrow, new Vector2(0f, 0.12f), 1.2f).SetLoops(-1, Orrowin.Engine.Tweens.LoopType.Restart);
        return arrow;
    }
}

/// <summary>
/// An enemy tower of the world map: standing until its level is won, then fallen. A tap on a standing tower
/// shakes it and shows its next taunt; the arrow points at it while its level is open to play; the first time it
/// shows fallen it plays its fall.
/// </summary>
public sealed class Component_VadodadTower : Component, ISceneObjectInputListener
{
    public const string k_tapTextTerm = "Script/VadodadTowerTap_";
    public const int k_tapTextCount = 3;
    /// <summary>The persistency key under which a tower remembers that its fall was shown.</summary>
    public const string k_fellKey = "vadodad_tower_fell_";

    public string Type = "";
    public string LevelId = "";
    public int tapCount;
    public bool isActive;
    public SceneObject? arrow;
    public Component_VadodadTower_Anim? animation;
    public readonly List<SceneObject> TapTexts = new();
    private SpriteRenderer? m_shape;

    public const string k_fallenSprite = "Map_Tower_Fallen";

    public bool Fallen => WorldMapManager.IsLevelCompleted(LevelId);

    /// <summary>The tower's art now: its type's spire while it stands, else the rubble.</summary>
    public string Sprite => m_shape?.Sprite ?? "";

    protected override void Start()
    {
        // The art's foot is a tenth of its height above its bottom; the tower stands on its point.
        m_shape = SceneObject.AddComponent(new SpriteRenderer { Size = new Vector2(0.7f, 1f), Pivot = new Vector2(0.5f, 0.1f), SortingLayer = WorldMapScene.k_layer, OrderInLayer = 5, IsoDepth = true });
        SceneObject.AddComponent(new CircleCollider2D { Radius = 0.45f, Offset = new Vector2(0f, 0.3f) });
        animation = SceneObject.AddComponent<Component_VadodadTower_Anim>();
        for (int i = 1; i <= k_tapTextCount; i++)
        {
            var text = new SceneObject(Host, "TapText_" + i, SceneObject);
            text.AddComponent(new TextRenderer
            {
                Text = ScriptLocalization.Get(k_tapTextTerm + i),
                FontSize = 0.2f,
                Color = new Color(255, 236, 200),
                ShadowColor = new Color(0, 0, 0, 200),
                SortingLayer = WorldMapScene.k_layer,
                OrderInLayer = 50,
            });
            text.Transform.LocalPosition = new Vector3(0f, 1.6f, -0.5f);
            text.SetActive(false);
            TapTexts.Add(text);
        }
        arrow = new SceneObject(Host, "TowerArrow", SceneObject);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.85f, -0.5f);
        arrow.AddComponent(new SpriteRenderer
        {
            Sprite = "Map_Arrow_Tower",
            Size = new Vector2(0.42f, 0.52f),
            Pivot = new Vector2(0.5f, 0f),
            SortingLayer = WorldMapScene.k_layer,
            OrderInLayer = 45,
        });
        Refresh();
    }

    public void Refresh()
    {
        if (m_shape == null)
        {
            return;
        }
        bool fallen = Fallen;
        isActive = !fallen;
        m_shape.Sprite = fallen ? k_fallenSprite : "Map_Tower_" + Type;
        arrow?.SetActive(!fallen && WorldMapManager.Instance?.GetLocationForLevelID(LevelId) is { Unlocked: true });
        if (fallen)
        {
            HideTapText();
            string key = k_fellKey + LevelId;
            if (!QoServices.GetDB().GetBool(key, false))
            {
                QoServices.GetDB().SetBool(key, true, false);
                animation?.PlayDestroyAnim();
            }
        }
    }

    /// <summary>Shows the taunt of the tap count (round the texts) and hides the others.</summary>
    public void CycleTapText()
    {
        if (TapTexts.Count == 0)
        {
            return;
        }
        int shown = tapCount % TapTexts.Count;
        for (int i = 0; i < TapTexts.Count; i++)
        {
            TapTexts[i].SetActive(i == shown);
        }
    }

    public void HideTapText()
    {
        foreach (SceneObject text in TapTexts)
        {
            text.SetActive(false);
        }
    }

    public void On_SceneObject_Tapped()
    {
        if (!isActive)
        {
            return;
        }
        CycleTapText();
        tapCount++;
        animation?.PlayTapAnim();
    }

    public void On_SceneObject_DoubleTapped() => On_SceneObject_Tapped();

    public void On_SceneObject_Held() { }

    public void On_SceneObject_Released() { }

    public void On_SceneObject_Hovered() { }
}

/// <summary>
/// The tower's animation: a shake for a tap, a fall with its sound. Towers start their idle sway at a random
/// point, so that they do not move in step.
/// </summary>
public sealed class Component_VadodadTower_Anim : Component
{
    public const string k_tapTrigger = "Tap";
    public const string k_destroyTrigger = "Destroy";

    /// <summary>The triggers fired, in order (what the tower's animation controller was told).</summary>
    public readonly List<string> Triggers = new();
    public float StartOffsetSeconds { get; private set; }

    protected override void Awake() => StartOffsetSeconds = (float)Globals.RandomSource.NextDouble();

    public void PlayTapAnim()
    {
        Triggers.Add(k_tapTrigger);
        Host.GetModule<Orrowin.Engine.Tweens.TweenModule>()?.PunchScale(SceneObject, new Vector2(0.25f, -0.15f), 0.5f);
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_VadodadTowerTappedByPlayer_Overlay1);
        }
    }

    public void PlayDestroyAnim()
    {
        Triggers.Add(k_destroyTrigger);
        Host.GetModule<Orrowin.Engine.Tweens.TweenModule>()?.PunchScale(SceneObject, new Vector2(0.5f, 0.5f), 1f);
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_VadodadTowerDestroyed);
        }
    }
}
