using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.levels.hud;

/// <summary>
/// The overlap-merge switch of an away level's heads-up display: while it is on, a merge starts only when the
/// dropped object overlaps its partners. Levels and event levels each have their own switch, shown when the
/// player turned the overlap-merge feature on; the camp has none (its setting lives in the settings dialog).
/// </summary>
public sealed class Component_LevelMergeRequiresOverlap : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Component_LevelMergeRequiresOverlap? s_event;
        public Component_LevelMergeRequiresOverlap? s_level;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_levelObjectName = "HUD_LevelOverlayMerge";
    public const string k_eventObjectName = "HUD_EventOverlayMerge";
    public const string k_labelTerm = "Script/HUD_OverlayMerge";
    public const int k_canvasSortOrder = 12;

    public bool ForEventLevel { get; private set; }
    public UiButton? Button { get; private set; }

    private static Component_LevelMergeRequiresOverlap? s_level { get => F.s_level; set => F.s_level = value; }
    private static Component_LevelMergeRequiresOverlap? s_event { get => F.s_event; set => F.s_event = value; }

    /// <summary>The switch of this scene, made on first use (none without a running game).</summary>
    public static Component_LevelMergeRequiresOverlap? Get(bool forEventLevel)
    {
        Component_LevelMergeRequiresOverlap? current = forEventLevel ? s_event : s_level;
        if (current is { IsDestroyed: false })
        {
            return current;
        }
        if (!GameHost.HasCurrent)
        {
            return null;
        }
        GameHost host = GameHost.Current;
        var root = new SceneObject(host, forEventLevel ? k_eventObjectName : k_levelObjectName);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        Component_LevelMergeRequiresOverlap widget = root.AddComponent<Component_LevelMergeRequiresOverlap>();
        widget.ForEventLevel = forEventLevel;
        widget.Button = new SceneObject(host, "OverlayMergeButton", root).AddComponent(new UiButton { FontSize = 18f, CornerRadius = 10f });
        widget.Button.AnchorMin = widget.Button.AnchorMax = widget.Button.Pivot = new Vector2(1f, 0.5f);
        widget.Button.Position = new Vector2(-18f, 70f);
        widget.Button.Size = new Vector2(150f, 48f);
        widget.Button.Clicked += _ => widget.Toggle();
        if (forEventLevel)
        {
            s_event = widget;
        }
        else
        {
            s_level = widget;
        }
        widget.OnChanged();
        return widget;
    }

    /// <summary>The switch of this scene if one was made; none otherwise (nothing is made to hide it).</summary>
    public static Component_LevelMergeRequiresOverlap? Existing(bool forEventLevel) =>
        (forEventLevel ? s_event : s_level) is { IsDestroyed: false } w ? w : null;

    public bool Showing => SceneObject.ActiveSelf;

    public void Show(bool show) => SceneObject.SetActive(show);

    /// <summary>The player flipped the switch.</summary>
    public void Toggle()
    {
        Game.LevelMergeRequiresOverlapToInitiate = !Game.LevelMergeRequiresOverlapToInitiate;
        Game.OverlayTipsSeen = true;
        Existing(!ForEventLevel)?.OnChanged();
        OnChanged();
    }

    /// <summary>The label follows the switch.</summary>
    public void OnChanged()
    {
        if (Button == null)
        {
            return;
        }
        bool on = Game.LevelMergeRequiresOverlapToInitiate;
        Button.Text = ScriptLocalization.LabelValue(ScriptLocalization.Get(k_labelTerm), ScriptLocalization.Get(on ? "Script/On" : "Script/Off"));
        Button.Color = on ? new Color(70, 150, 90, 235) : new Color(60, 66, 90, 235);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_level, this))
        {
            s_level = null;
        }
        if (ReferenceEquals(s_event, this))
        {
            s_event = null;
        }
    }
}
