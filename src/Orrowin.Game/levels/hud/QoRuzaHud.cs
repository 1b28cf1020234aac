using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.levels.hud;

/// <summary>
/// The guide on the display: her round face button at the bottom left and the speech bubble beside it that
/// tells the level's goal ("Make 3 × Chest!") for <see cref="k_bubbleSeconds"/>, or until tapped. Her face
/// changes expression with a bounce and a sound when something notable happens on the board (never in the
/// camp or an event level); a request while one plays is dropped. Her eyelids blink as a sprite sequence.
/// </summary>
public sealed class QoRuzaHud : Component
{
    public const float k_bubbleSeconds = K_GOAL_DURATION;
    public const float K_GOAL_DURATION = 5f;
    public const float K_EXPRESSION_DURATION_MIN = 2f;
    public const float K_EXPRESSION_DURATION_MAX = 5f;
    public const string k_bounceTrigger = "Bounce";
    public const string k_facePrefix = "RuzaFace_";
    public const string k_blinkSprites = "RuzaBlink_{0}";

    public Orrowin.Engine.Tweens.Animator? animator;
    public UiImage? eyelids;
    public bool isAnimating;

    /// <summary>The face sprite of each expression.</summary>
    public static readonly IReadOnlyDictionary<Orrowin.objects.GuideExpressionID, string> spriteNames = new Dictionary<Orrowin.objects.GuideExpressionID, string>
    {
        [Orrowin.objects.GuideExpressionID.Normal] = "normal",
        [Orrowin.objects.GuideExpressionID.Happy] = "happy",
        [Orrowin.objects.GuideExpressionID.Excited] = "excited",
        [Orrowin.objects.GuideExpressionID.Worried] = "worried",
        [Orrowin.objects.GuideExpressionID.Surprised] = "surprised",
        [Orrowin.objects.GuideExpressionID.Impressed] = "impressed",
    };

    /// <summary>The guide's voice clips of each expression, one drawn at random each time (the normal face has none).</summary>
    public string[] happyClips = ["ruza_happy_1", "ruza_happy_2", "ruza_happy_3"];
    public string[] attentionCLips = ["ruza_excited_1", "ruza_excited_2"];
    public string[] worriedClips = ["ruza_worried_1", "ruza_worried_2"];
    public string[] surprisedClips = ["ruza_surprised_1", "ruza_surprised_2"];
    public string[] impressedClips = ["ruza_impressed_1", "ruza_impressed_2"];

    private Dictionary<Orrowin.objects.GuideExpressionID, string[]> m_clips = new();

    /// <summary>The generic bubble (an icon, a text and an info line), where this display has one.</summary>
    public QoGenericSpeechBubble? genericBubble;

    /// <summary>The voice clips played, oldest first (the developer's log, tests).</summary>
    public readonly List<string> SoundsPlayed = new();

    protected override void Awake()
    {
        m_clips = new Dictionary<Orrowin.objects.GuideExpressionID, string[]>
        {
            [Orrowin.objects.GuideExpressionID.Happy] = happyClips,
            [Orrowin.objects.GuideExpressionID.Excited] = attentionCLips,
            [Orrowin.objects.GuideExpressionID.Worried] = worriedClips,
            [Orrowin.objects.GuideExpressionID.Surprised] = surprisedClips,
            [Orrowin.objects.GuideExpressionID.Impressed] = impressedClips,
        };
        HideGenericBubble();
    }

    protected override void OnDisable() => HideGenericBubble();

    /// <summary>One clip of the expression's voice, drawn uniformly; nothing for an expression without clips.</summary>
    public void PlayRandomSound(Orrowin.objects.GuideExpressionID expression)
    {
        if (!m_clips.TryGetValue(expression, out string[]? clips) || clips.Length == 0)
        {
            return;
        }
        string clip = clips[Math.Min(clips.Length - 1, (int)(Orrowin.creatures.CreatureRandom.Next01() * clips.Length))];
        SoundsPlayed.Add(clip);
        if (AudioManager.Exists && AudioManager.Instance is { } audio)
        {
            audio.Play(Host.GetModule<Orrowin.Engine.Audio.AudioModule>()?.GetClip(clip));
        }
    }

    public bool GenericBubbleShowing => genericBubble is { SceneObject.ActiveSelf: true };

    /// <summary>
    /// The generic bubble with its icon, text and info line, hidden again after <see cref="K_GOAL_DURATION"/>; never in
    /// an event level. The hide runs on the bubble, so hiding it earlier drops it and a second show does not prolong it.
    /// </summary>
    public void ShowGenericBubble(string? spriteName, string text, string info)
    {
        if (genericBubble == null || !SceneObject.ActiveInHierarchy || Game.InAnEventArea)
        {
            return;
        }
        genericBubble.SceneObject.SetActive(true);
        genericBubble.SetInfo(spriteName, text, info);
        genericBubble.StartRoutine(HideAfter(K_GOAL_DURATION));
    }

    private System.Collections.IEnumerator HideAfter(float seconds)
    {
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        HideGenericBubble();
    }

    public void HideGenericBubble() => genericBubble?.SceneObject.SetActive(false);

    /// <summary>The guide tapped on the world map: her generic bubble goes.</summary>
    public void OnTapRuzaWorldMap() => HideGenericBubble();

    /// <summary>The expressions played, oldest first, with their drawn duration (the developer's log, tests).</summary>
    public readonly List<(Orrowin.objects.GuideExpressionID Expression, float Seconds)> Played = new();

    public string FaceSprite => Face?.Sprite ?? "";

    /// <summary>Plays the expression when a uniform draw in [0, 1] is at most <paramref name="chance"/>.</summary>
    public void SetExpression(Orrowin.objects.GuideExpressionID expression, float chance)
    {
        if (Orrowin.creatures.CreatureRandom.Next01() <= chance)
        {
            SetExpression(expression);
        }
    }

    public void SetExpression(Orrowin.objects.GuideExpressionID expression)
    {
        if (!SceneObject.ActiveInHierarchy || Face is not { SceneObject.ActiveInHierarchy: true })
        {
            return;
        }
        if (!spriteNames.ContainsKey(expression))
        {
            Orrowin.foundation.logging.EngineLog.Log("[RuzaHUD] Expression is not found: " + expression);
            return;
        }
        if (isAnimating || Game.InAHomeArea || Game.InAnEventArea)
        {
            return;
        }
        float seconds = Orrowin.creatures.CreatureRandom.Range(K_EXPRESSION_DURATION_MIN, K_EXPRESSION_DURATION_MAX);
        StartRoutine(ShowExpression(expression, seconds));
    }

    private System.Collections.IEnumerator ShowExpression(Orrowin.objects.GuideExpressionID expression, float seconds)
    {
        isAnimating = true;
        Played.Add((expression, seconds));
        animator?.SetTrigger(k_bounceTrigger);
        PlayRandomSound(expression);
        Face!.Sprite = k_facePrefix + spriteNames[expression];
        eyelids?.SceneObject.SetActive(expression == Orrowin.objects.GuideExpressionID.Normal);
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        Face.Sprite = k_facePrefix + spriteNames[Orrowin.objects.GuideExpressionID.Normal];
        eyelids?.SceneObject.SetActive(true);
        isAnimating = false;
    }

    public UiButton? Face;

    /// <summary>The bubble's words, its icon and its info line (the generic bubble's).</summary>
    public UiLabel? BubbleText => genericBubble?.textLabel;
    public UiImage? BubbleIcon => genericBubble?.iconSprite;
    public UiLabel? BubbleInfo => genericBubble?.infoLabel;

    public bool BubbleShowing => GenericBubbleShowing;

    /// <summary>The goal bubbles the guide said, oldest first (the developer's log, tests).</summary>
    public readonly List<string> Said = new();

    public string Expression { get; private set; } = "idle";

    public static QoRuzaHud Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "RuzaHud", parent);
        root.AddComponent<UiRect>().SetStretch();
        QoRuzaHud guide = root.AddComponent<QoRuzaHud>();
        guide.Face = new SceneObject(host, "RuzaFace", root).AddComponent(new UiButton { Color = new Color(120, 80, 170), CornerRadius = 30f, FontSize = 28f, Text = "?" });
        guide.Face.AnchorMin = guide.Face.AnchorMax = guide.Face.Pivot = new Vector2(0f, 1f);
        guide.Face.Position = new Vector2(18f, -150f);
        guide.Face.Size = new Vector2(60f, 60f);
        guide.Face.Clicked += _ => InLevel_UIEventHandler.Current?.OnRuzaButtonTapped();
        guide.Face.Sprite = k_facePrefix + spriteNames[Orrowin.objects.GuideExpressionID.Normal];
        guide.Face.Text = null;
        // The bounce: the face grows a little and settles over a third of a second.
        guide.animator = guide.Face.SceneObject.AddComponent<Orrowin.Engine.Tweens.Animator>();
        UiButton face = guide.Face;
        guide.animator.AddClip(k_bounceTrigger, new Orrowin.Engine.Tweens.Animator.Clip
        {
            Name = "RuzaBounce",
            Length = 0.35f,
            Sample = t => face.SceneObject.Transform.LocalScale = Vector2.One * (1f + 0.15f * MathF.Sin(t * MathF.PI)),
        });
        var lids = new SceneObject(host, "RuzaEyelids", guide.Face.SceneObject);
        guide.eyelids = lids.AddComponent(new UiImage { RaycastTarget = false, Sprite = string.Format(CultureInfo.InvariantCulture, k_blinkSprites, 1) });
        guide.eyelids.SetRect(14f, 10f, 32f, 20f);
        lids.AddComponent(new Orrowin.ui.widgets.WuiGIF { spriteName = k_blinkSprites, framePerSecond = 6 });
        // She speaks through the generic bubble beside her face; a tap on it sends it away.
        guide.genericBubble = QoGenericSpeechBubble.Build(host, root);
        UiWidget card = guide.genericBubble.SceneObject.GetComponent<UiWidget>()!;
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0f, 1f);
        card.Position = new Vector2(90f, -150f);
        UiButton tap = new SceneObject(host, "RuzaBubble", card.SceneObject).AddComponent(new UiButton { Color = new Color(0, 0, 0, 0) });
        tap.SetStretch();
        tap.Clicked += _ => guide.HideBubble();
        guide.genericBubble.SceneObject.SetActive(false);
        return guide;
    }

    /// <summary>The goal bubble: make <paramref name="amount"/> of the object the level is won by.</summary>
    public void ShowQuestDialog(string completionPrefab, int amount)
    {
        string name = MatchObjectDefinition.Definitions.GetValueOrDefault(completionPrefab)?.Name ?? completionPrefab;
        string text = ScriptLocalization.Get("Script/Ruza_GoalBubble")
            .Replace("{0}", Math.Max(1, amount).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", name, StringComparison.Ordinal);
        Said.Add(text);
        Expression = "talk";
        // The count is in the words: the info line stays hidden.
        ShowGenericBubble(completionPrefab, text, "");
    }

    public void HideBubble()
    {
        HideGenericBubble();
        Expression = "idle";
    }
}

/// <summary>The guide's generic speech bubble: an icon, a text and an info line that shows only when there is one.</summary>
public sealed class QoGenericSpeechBubble : Component
{
    public UiImage? iconSprite;
    public UiLabel? textLabel;
    public UiLabel? infoLabel;

    public void SetInfo(string? spriteName, string text, string info)
    {
        if (iconSprite != null)
        {
            iconSprite.Sprite = string.IsNullOrEmpty(spriteName) ? null : spriteName;
            iconSprite.SceneObject.SetActive(!string.IsNullOrEmpty(spriteName));
        }
        if (textLabel != null)
        {
            textLabel.Text = text;
            // Without an info line the words take its room too, on two lines where they need them.
            textLabel.Wrap = info.Length == 0;
            textLabel.Size = new Vector2(textLabel.Size.X, info.Length == 0 ? k_size.Y - 16f : k_textHeight);
        }
        if (infoLabel != null)
        {
            infoLabel.SceneObject.SetActive(info.Length > 0);
            infoLabel.Text = info;
        }
    }

    public static readonly Vector2 k_size = new(620f, 78f);
    private const float k_textHeight = 32f;

    /// <summary>The bubble on the dark card of the map's panels: the icon on the left, the text and the info line beside it.</summary>
    public static QoGenericSpeechBubble Build(GameHost host, SceneObject parent)
    {
        var node = new SceneObject(host, "GenericBubble", parent);
        node.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 255), CornerRadius = 12f, RaycastTarget = false }).Size = k_size;
        QoGenericSpeechBubble bubble = node.AddComponent<QoGenericSpeechBubble>();
        const float pad = 9f, icon = 60f;
        bubble.iconSprite = new SceneObject(host, "Icon", node).AddComponent(new UiImage { RaycastTarget = false });
        bubble.iconSprite.SetRect(pad, pad, icon, icon);
        bubble.textLabel = new SceneObject(host, "Text", node).AddComponent(new UiLabel { FontSize = 20f, Color = Color.White, Effect = UiLabelEffect.Shadow, HorizontalAlign = UiTextAlign.Start, RaycastTarget = false });
        bubble.textLabel.SetRect(pad + icon + 10f, 8f, k_size.X - icon - 2f * pad - 10f, k_textHeight);
        StretchSideways(bubble.textLabel, pad);
        bubble.infoLabel = new SceneObject(host, "Info", node).AddComponent(new UiLabel { FontSize = 17f, Color = new Color(255, 226, 150), HorizontalAlign = UiTextAlign.Start, RaycastTarget = false });
        bubble.infoLabel.SetRect(pad + icon + 10f, 42f, k_size.X - icon - 2f * pad - 10f, 26f);
        StretchSideways(bubble.infoLabel, pad);
        return bubble;
    }

    // A line keeps its left edge and ends <paramref name="right"/> short of the card's right edge, as wide as the card lets it.
    private static void StretchSideways(UiWidget line, float right)
    {
        line.AnchorMax = new Vector2(1f, 0f);
        line.Size = new Vector2(-line.Position.X - right, line.Size.Y);
    }
}
