using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;

namespace Orrowin.ui;

/// <summary>
/// The points counter of the level and camp screens, top left: the interface manager ticks its number towards
/// the level's score (or its total with <c>Game.HomeShowTotalScore</c>), and points in flight aim at it. Bonus
/// points switch the counter to its bonus tick until it has caught up. It lives with the board's scene.
/// </summary>
public sealed class HUD_Points : Component
{
    public const string k_captionTerm = "Script/HUD_Points";
    public const int k_canvasSortOrder = 6;
    public const float k_width = 220f;
    public const float k_height = 64f;
    public const float k_margin = 18f;

    public static readonly Color k_panelColor = new(28, 34, 52, 210);
    public static readonly Color k_numberColor = new(255, 226, 150);

    public UiLabel? Number { get; private set; }
    public UiLabel? Caption { get; private set; }

    public Orrowin.ui.widgets.ScoreBackdrop? Backdrop { get; private set; }

    public static HUD_Points Create(GameHost host, SceneObject? parent = null)
    {
        var root = new SceneObject(host, "HUD_Points", parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_Points hud = root.AddComponent<HUD_Points>();
        hud.Build(host, root);
        return hud;
    }

    private void Build(GameHost host, SceneObject root)
    {
        var box = new SceneObject(host, "Box", root);
        UiPanel panel = box.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 12f, RaycastTarget = false });
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 0f);
        panel.Pivot = new Vector2(0f, 0f);
        panel.Position = new Vector2(k_margin, k_margin);
        panel.Size = new Vector2(k_width, k_height);
        // The shade behind the score, under the caption and the number: darker where the score is the goal.
        var shade = new SceneObject(host, "ScoreBackdrop", box);
        shade.AddComponent(new UiPanel { Color = Color.Black, CornerRadius = 12f, RaycastTarget = false }).SetStretch();
        Backdrop = shade.AddComponent<Orrowin.ui.widgets.ScoreBackdrop>();
        UiLabel caption = Caption = new SceneObject(host, "Caption", box).AddComponent(new UiLabel { Text = ScriptLocalization.Get(k_captionTerm), FontSize = 16f, Color = HUD_MergeHint.k_textColor });
        caption.SetCentered(k_width, 20f, 0f, -18f);
        Number = new SceneObject(host, "Points", box).AddComponent(new UiLabel { Text = "0", FontSize = 30f, Color = k_numberColor, Effect = UiLabelEffect.Shadow });
        Number.SetCentered(k_width, 36f, 0f, 10f);
        OnEnable();
    }

    /// <summary>The counter a game's interface shows now (the one enabled last), if any.</summary>
    private sealed class Shown
    {
        public HUD_Points? Hud;
    }

    /// <summary>The counter shown in the calling code's game, if any: its number is where the interface ticks the points.</summary>
    public static HUD_Points? Showing => GameContext.Current.Get<Shown>().Hud;

    /// <summary>The counter's number as the interface writes it.</summary>
    public ITextLabel? NumberLabel { get; private set; }

    protected override void OnEnable()
    {
        if (Number == null)
        {
            return;
        }
        Level.PointsChanged -= OnPointsChanged;
        NumberLabel ??= new UiLabelText(Number!);
        GameContext.Current.Get<Shown>().Hud = this;
        Level.PointsChanged += OnPointsChanged;
    }

    protected override void OnDisable()
    {
        Level.PointsChanged -= OnPointsChanged;
        Shown shown = GameContext.Current.Get<Shown>();
        if (ReferenceEquals(shown.Hud, this))
        {
            shown.Hud = null;
        }
    }

    private static void OnPointsChanged(Level level, int delta, bool isBonusPoints)
    {
        if (isBonusPoints)
        {
            GuiManager.SwapToBonusPointSoundAndVFX();
        }
    }
}
