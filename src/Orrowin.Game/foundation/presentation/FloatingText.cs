using System.Collections.Frozen;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.shell;
using EngineColor = Orrowin.Engine.Color;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.foundation.presentation;

public enum TextTypeID
{
    Text = 0,
    LocKey = 1,
}

public enum InfoTextColorID
{
    Blue = 0,
    Green = 1,
    Red = 2,
}

public enum TextAppearLocationID
{
    OverlapObject = 0,
    Left = 1,
    Right = 2,
    Above = 3,
    Below = 4,
}

/// <summary>What floating texts need of a board object besides its tween parts.</summary>
public interface ITextAnchor : ITweenedObject
{
    /// <summary>World x, y and depth of the object's root.</summary>
    Vector3 Position { get; }
    Vector3 PositionTopCenter { get; }
    int DragonPower { get; }
    bool Verify();
}

/// <summary>
/// A short-lived text in the world: it grows for 0.5 s, rises for 2 s, optionally flies to a point, flattens
/// in its last 0.15 s and destroys itself.
/// </summary>
public sealed class FloatingText : Component
{
    public const float k_pointsScale = 0.85f;
    public const float k_secondsToLive = 2;
    public const float k_fadeOverSeconds = 0.15f;
    public const int k_maxPointsPossible = 525000;
    public const int k_maxScaleIncreasePointsText = 2;
    public const int k_maxDragonPower = 4200;
    public const int k_maxScaleIncreaseDragonPower = 3;
    public static readonly double k_log3MaxPoints = Math.Log(k_maxPointsPossible, 3);
    public static readonly double k_log3MaxDragonPower = Math.Log(k_maxDragonPower, 3);

    public static readonly string[] K_CELEBRATION_TEXT_KEYS =
        ["Misc/Combo_3B", "Misc/Combo_3C", "Misc/Combo_4B", "Misc/Combo_4C", "Misc/Combo_5B", "Misc/Combo_6B", "Misc/Combo_8A", "Misc/Combo_8C"];

    /// <summary>Until when one game's floating texts keep quiet.</summary>
    private sealed class Mute
    {
        public long Until;
    }

    private static long _muteUntil
    {
        get => Orrowin.foundation.framework.GameContext.Current.Get<Mute>().Until;
        set => Orrowin.foundation.framework.GameContext.Current.Get<Mute>().Until = value;
    }

    /// <summary>
    /// The finished texts of one game, by template, switched off and waiting to be shown again, with the texts
    /// their labels had as the template made them.
    /// </summary>
    private sealed class Kept
    {
        public readonly Dictionary<string, Stack<SceneObject>> ByTemplate = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string[]> FreshTexts = new(StringComparer.Ordinal);
        public readonly List<TextRenderer> Labels = new();

        /// <summary>The shouts and merge points showing now, which keep clear of one another.</summary>
        public readonly List<FloatingText> KeptClear = new();
    }

    /// <summary>Finished texts kept for each template; any more are destroyed as they finish.</summary>
    public const int k_textsKeptPerTemplate = 16;

    private static Kept K => Orrowin.foundation.framework.GameContext.Current.Get<Kept>();

    /// <summary>The template the text was made from; none for a text that is not to be shown again.</summary>
    private string? m_template;
    private int m_freshComponentCount;
    private Vector2 m_templateScale = Vector2.One;

    private readonly Timer m_lifetime = new(k_secondsToLive, false);
    private bool m_startedToMoveToPosition;
    private bool m_startedScaleOut;
    private bool m_initialized;
    private Vector2 _targetPosition;
    private float _additionalTravelTime;
    private Action? _callback;

    // How the text rises, drifts and grows (as Init set it), and whether it is a shout or a merge's points, which
    // keep clear of one another while they show.
    private float m_rise;
    private float m_drift;
    private float m_scale;
    private KeepClearID m_keepClear;

    /// <summary>Unix seconds of the device clock (tests pin it).</summary>
    public static Func<long> UnixNow { get => s_unixNowHook.Value; set => s_unixNowHook.Value = value; }
    private static readonly Hook<Func<long>> s_unixNowHook = new("FloatingText.UnixNow");

    /// <summary>Plays a clip of the audio manager by name at full volume.</summary>
    public static Action<string>? PlayClip { get => s_playClipHook.Value; set => s_playClipHook.Value = value; }
    private static readonly Hook<Action<string>> s_playClipHook = new("FloatingText.PlayClip");

    /// <summary>The world position under the live-event bar, when the bar exists.</summary>
    public static Func<Vector2?> EventBarWorldPosition { get => s_eventBarWorldPositionHook.Value; set => s_eventBarWorldPositionHook.Value = value; }
    private static readonly Hook<Func<Vector2?>> s_eventBarWorldPositionHook = new("FloatingText.EventBarWorldPosition");

    public float TimeLeft => m_lifetime.TimeLeft;

    public static void MuteFor(float seconds) => _muteUntil = UnixNow() + (long)seconds;

    // Creation ------------------------------------------------------------------------------------------

    public static FloatingText? Create(string textOrLocKey, TextTypeID textType, string template, Vector3 position, float riseYDistance, float randomXMovement, float rotationRandomDegrees, float growToScale) =>
        CreateCore(textOrLocKey, textType, template, position, riseYDistance, randomXMovement, rotationRandomDegrees, growToScale, raise: true);

    private static FloatingText? CreateCore(string text, TextTypeID textType, string template, Vector3 position, float rise, float drift, float tilt, float scale, bool raise)
    {
        SceneObject? obj = Instantiate(template, position);
        if (obj == null)
        {
            GuiManager.ErrorMessage("Could not instantiate Text from FloatingText::Create(): " + text);
            return null;
        }
        if (raise && obj.GetComponentInChildren<Renderer>() is { } renderer)
        {
            obj.Transform.LocalPosition += new Vector3(0, renderer.WorldBounds.Height * 0.5f, 0);
        }
        if (!SetText(obj, text, textType))
        {
            return null;
        }
        FloatingText ft = Attach(obj, template);
        ft.Init(rise, drift, tilt, scale);
        return ft;
    }

    // The text's own component: the one a text shown again already has, else a new one that notes its template.
    private static FloatingText Attach(SceneObject obj, string template)
    {
        if (obj.GetComponent<FloatingText>() is { } kept)
        {
            return kept;
        }
        FloatingText ft = obj.AddComponent<FloatingText>();
        ft.m_template = template;
        ft.m_freshComponentCount = obj.Components.Count;
        // The template's pool is made with its first text, at the most it keeps, so a text that ends (in a frame
        // that makes nothing) goes back without making or growing it.
        if (!string.IsNullOrEmpty(template) && !K.ByTemplate.ContainsKey(template))
        {
            K.ByTemplate[template] = new Stack<SceneObject>(k_textsKeptPerTemplate);
        }
        return ft;
    }

    private static SceneObject? Instantiate(string template, Vector3 position)
    {
        FloatingTextManager.EnsureDefaultTemplates();
        if (TakeKept(template) is { } again)
        {
            again.Transform.Position = position;
            return again;
        }
        Prefab? prefab = string.IsNullOrEmpty(template) ? null : PrefabDB.GetPrefab(template);
        if (prefab == null)
        {
            return null;
        }
        SceneObject obj = prefab.Instantiate();
        obj.Transform.Position = position;
        Kept kept = K;
        if (!kept.FreshTexts.ContainsKey(template))
        {
            List<TextRenderer> labels = kept.Labels;
            obj.GetComponentsInChildren(labels, includeInactive: true);
            string[] texts = new string[labels.Count];
            for (int i = 0; i < texts.Length; i++)
            {
                texts[i] = labels[i].Text;
            }
            labels.Clear();
            kept.FreshTexts[template] = texts;
        }
        return obj;
    }

    /// <summary>
    /// A finished text of the template, back as the template made it: switched on at the root, unturned, at the
    /// template's scale, its labels holding the template's texts (a text rises by its fresh label's height).
    /// </summary>
    private static SceneObject? TakeKept(string template)
    {
        Kept kept = K;
        if (!kept.ByTemplate.TryGetValue(template, out Stack<SceneObject>? stack) || !kept.FreshTexts.TryGetValue(template, out string[]? texts))
        {
            return null;
        }
        while (stack.TryPop(out SceneObject? obj))
        {
            if (obj.IsDestroyed || !GameHost.HasCurrent || obj.Host != GameHost.Current)
            {
                continue;
            }
            List<TextRenderer> labels = kept.Labels;
            obj.GetComponentsInChildren(labels, includeInactive: true);
            bool same = labels.Count == texts.Length;
            for (int i = 0; same && i < texts.Length; i++)
            {
                labels[i].Text = texts[i];
            }
            labels.Clear();
            if (!same)
            {
                obj.Destroy();
                continue;
            }
            obj.SetActive(true);
            return obj;
        }
        return null;
    }

    /// <summary>The finished text goes back to its template's pool, switched off; false when it is not kept.</summary>
    private bool TakeBack()
    {
        // A text moved under another object or given a part of its caller's is not as the template made it.
        if (m_template == null || SceneObject.Parent != null || SceneObject.Components.Count != m_freshComponentCount
            || Game.IsChangingScenes || Game.IsShuttingDown)
        {
            return false;
        }
        Dictionary<string, Stack<SceneObject>> byTemplate = K.ByTemplate;
        if (!byTemplate.TryGetValue(m_template, out Stack<SceneObject>? stack))
        {
            stack = new Stack<SceneObject>();
            byTemplate[m_template] = stack;
        }
        if (stack.Count >= k_textsKeptPerTemplate)
        {
            return false;
        }
        SceneObject.SetActive(false);
        SceneObject.Transform.LocalRotation = 0f;
        SceneObject.Transform.LocalScale = m_templateScale;
        stack.Push(SceneObject);
        return true;
    }

    /// <summary>The kept texts belonged to the scene that ends, which destroys them.</summary>
    public static void SceneChangeCleanup() => K.ByTemplate.Clear();

    /// <summary>Finished texts of the template waiting to be shown again (tests).</summary>
    public static int KeptTexts(string template) => K.ByTemplate.TryGetValue(template, out Stack<SceneObject>? stack) ? stack.Count : 0;

    private static bool SetText(SceneObject obj, string text, TextTypeID textType)
    {
        List<TextRenderer> labels = K.Labels;
        labels.Clear();
        try
        {
            return SetText(obj, text, textType, labels);
        }
        finally
        {
            labels.Clear();
        }
    }

    private static bool SetText(SceneObject obj, string text, TextTypeID textType, List<TextRenderer> labels)
    {
        obj.GetComponentsInChildren(labels, includeInactive: true);
        if (labels.Count == 0)
        {
            GuiManager.ErrorMessage(textType == TextTypeID.LocKey
                ? "Could not get a Localization_TextObjectToggler component in FloatingText::Create(): " + text + ". It needs one."
                : "Could not get a Quorix component or  Localization_TextObjectToggler in FloatingText::Create(): " + text + ". It needs one.");
            obj.Destroy();
            obj.SetActive(false);
            return false;
        }
        string shown = textType == TextTypeID.LocKey ? ScriptLocalization.Get(text) : text;
        foreach (TextRenderer label in labels)
        {
            label.Text = shown;
        }
        return true;
    }

    private void Init(float rise, float drift, float tilt, float scale)
    {
        if (!m_initialized)
        {
            m_templateScale = SceneObject.Transform.LocalScale;
        }
        // A text shown again starts as a new one.
        m_startedToMoveToPosition = false;
        m_startedScaleOut = false;
        _targetPosition = Vector2.Zero;
        _additionalTravelTime = 0f;
        _callback = null;
        m_lifetime.Set(k_secondsToLive);
        m_rise = rise;
        m_drift = drift;
        m_scale = scale;
        m_keepClear = KeepClearID.None;
        // A text that neither tilts nor drifts draws no random numbers (the board's drops share the generator).
        SceneObject.Transform.LocalRotation = tilt == 0f ? 0f : Globals.Random(-tilt, tilt);
        SceneObject.Transform.LocalScale = new Vector2(0, 0);
        TweenModule tweens = Tweens();
        tweens.ScaleTo(SceneObject, new Vector2(scale, scale), 0.5f).SetName("Floating Text - Scale Up").SetEase(Ease.OutQuad).SetRecyclable();
        tweens.MoveBy(SceneObject, new Vector3(drift == 0f ? 0f : Globals.Random(-drift, drift), rise, 0), 2f).SetName("Floating Text - Rise").SetEase(Ease.OutQuint).SetRecyclable();
        m_initialized = true;
    }

    private TweenModule Tweens() => Host.GetModule<TweenModule>() ?? Host.AddModule(new TweenModule());

    public float CurrentScaleTarget { get; private set; }

    protected override void Update()
    {
        if (!m_initialized)
        {
            GuiManager.ErrorMessage("Somehow floating text was made without being initialized.");
            Destroy();
            return;
        }
        m_lifetime.Update(Host.Time.DeltaTime);
        float left = m_lifetime.TimeLeft;
        if (!m_startedToMoveToPosition && left <= _additionalTravelTime && _targetPosition != Vector2.Zero)
        {
            m_startedToMoveToPosition = true;
            Tweens().MoveTo(SceneObject, new Vector3(_targetPosition, SceneObject.Transform.Position.Z), _additionalTravelTime).SetName("").SetWorld().SetRecyclable();
        }
        if (!m_startedScaleOut && left <= k_fadeOverSeconds)
        {
            m_startedScaleOut = true;
            Tweens().ScaleTo(SceneObject, new Vector2(1, 0), k_fadeOverSeconds).SetName("Floating Text - Scale Out").SetRecyclable();
        }
        if (m_lifetime.Done)
        {
            StopKeepingClear();
            Action? callback = _callback;
            _callback = null;
            callback?.Invoke();
            Tweens().Stop(SceneObject);
            if (!TakeBack())
            {
                SceneObject.Destroy();
                SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnDestroy() => StopKeepingClear();

    // Keeping clear ------------------------------------------------------------------------------------

    /// <summary>The texts that keep clear: a creature's shout (of other shouts and of merge points), a merge's points (of shouts).</summary>
    private enum KeepClearID { None, Shout, Points }

    /// <summary>The room left between a text and the one it keeps clear of.</summary>
    public const float k_clearGap = 0.05f;

    /// <summary>
    /// A shout over a creature and the points of a merge beside it (or a second shout over it) would rise through one
    /// another: such a text made while the other shows where it would rise starts just above that one's way up. The
    /// points of one merge among themselves drift apart as they always did.
    /// </summary>
    private void KeepClear(KeepClearID kind)
    {
        List<FloatingText> showing = K.KeptClear;
        Rect mine = Way();
        foreach (FloatingText other in showing)
        {
            if (kind == KeepClearID.Points && other.m_keepClear == KeepClearID.Points || other.IsDestroyed || !other.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Rect theirs = other.Way();
            if (mine.X < theirs.XMax && theirs.X < mine.XMax && mine.Y < theirs.YMax && theirs.Y < mine.YMax)
            {
                float lift = theirs.YMax + k_clearGap - mine.Y;
                SceneObject.Transform.Position += new Vector3(0f, lift, 0f);
                mine = new Rect(mine.X, mine.Y + lift, mine.Width, mine.Height);
            }
        }
        m_keepClear = kind;
        showing.Add(this);
    }

    private void StopKeepingClear()
    {
        if (m_keepClear != KeepClearID.None)
        {
            m_keepClear = KeepClearID.None;
            K.KeptClear.Remove(this);
        }
    }

    /// <summary>
    /// The part of the world the text covers from now to its end: its label at its full size where it stands, widened
    /// by the drift and raised by the rise it has still to make (both ease out over the first 2 s).
    /// </summary>
    private Rect Way()
    {
        TextRenderer? label = SceneObject.GetComponentInChildren<TextRenderer>();
        if (label == null)
        {
            Vector3 p = SceneObject.Transform.Position;
            return new Rect(p.X, p.Y, 0f, 0f);
        }
        Vector3 at = label.SceneObject.Transform.Position;
        // Measured at a size of 100 pixels and scaled: a label's width grows with its size.
        Vector2 size = (Host.GetModule<RenderModule>()?.Graphics.MeasureText(label.Text, 100f) ?? new Vector2(50f * label.Text.Length, 100f))
            * (label.FontSize * m_scale / 100f);
        float left = 1f - Easing.Evaluate(Ease.OutQuint, (k_secondsToLive - m_lifetime.TimeLeft) / k_secondsToLive);
        float drift = MathF.Abs(m_drift) * left, rise = MathF.Max(0f, m_rise) * left;
        return new Rect(at.X - size.X * 0.5f - drift, at.Y - size.Y * 0.5f, size.X + 2f * drift, size.Y + rise);
    }

    public FloatingText FlyToPosition(Vector2 uiCenter, float time)
    {
        _targetPosition = uiCenter;
        _additionalTravelTime = time;
        m_lifetime.AddTime(time);
        return this;
    }

    public FloatingText AddCompleteCallback(Action callback)
    {
        _callback = callback;
        return this;
    }

    /// <summary>
    /// The text drawn over the interface: at its parent's origin, in front of the widget's layer. No screen of the
    /// game shows a floating text over a widget, so nothing calls it.
    /// </summary>
    public FloatingText OverUI(SceneObject widget)
    {
        SceneObject.Transform.LocalPosition = Vector3.Zero;
        (SceneObject.GetComponent<shell.Component_RenderQueueModifier>() ?? SceneObject.AddComponent(new shell.Component_RenderQueueModifier()))
            .Init(widget, ui.RenderQueueModifierID.FRONT);
        return this;
    }

    public FloatingText Reparent(SceneObject parent)
    {
        SceneObject.SetParent(parent, false);
        SceneObject.Transform.LocalPosition = Vector3.Zero;
        return this;
    }

    // The game's texts ---------------------------------------------------------------------------------

    private static float PointsScale(double points) => (float)(Math.Log(Math.Max(1, points), 3) / k_log3MaxPoints * k_maxScaleIncreasePointsText + 1);

    private static float DragonPowerScale(double amount) => (float)(Math.Log(Math.Max(1, amount), 3) / k_log3MaxDragonPower * k_maxScaleIncreaseDragonPower + 1);

    private static string Plus(long n) => "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static FloatingText? CreateOverheadSpeech(string text, string template, Vector3 position, SceneObject attachTo)
    {
        FloatingText? ft = Create(text, TextTypeID.Text, template, position, 0.25f, 0.1f, 2, 1);
        ft?.SceneObject.SetParent(attachTo, true);
        ft?.KeepClear(KeepClearID.Shout);
        return ft;
    }

    public static FloatingText? CreateChainText(string textLocKey, int chainCount, Vector3 position)
    {
        IReadOnlyList<string> templates = FloatingTextManager.ChainTextPrefabs;
        if (templates.Count == 0)
        {
            return null;
        }
        string template = templates[Math.Clamp(chainCount, 0, templates.Count - 1)];
        return Create(textLocKey, TextTypeID.LocKey, template, position, 1.5f, 0.2f, 22, 1.2f);
    }

    public static FloatingText? CreateCelebrationText(Vector3 position)
    {
        IReadOnlyList<string> templates = FloatingTextManager.ChainTextPrefabs;
        string key = K_CELEBRATION_TEXT_KEYS[Globals.RandomInt(0, K_CELEBRATION_TEXT_KEYS.Length - 1)];
        return templates.Count == 0 ? null : Create(key, TextTypeID.LocKey, templates[Globals.RandomInt(0, templates.Count - 1)], position, 1.5f, 0.2f, 22, 1.2f);
    }

    public static FloatingText? CreateDragonPowerUp(ITextAnchor? dragonPowerOwner) =>
        dragonPowerOwner == null ? null : CreateDragonPowerUp(dragonPowerOwner, dragonPowerOwner.DragonPower);

    public static FloatingText? CreateDragonPowerUp(ITextAnchor? dragonPowerOwner, int overrideAmount)
    {
        if (dragonPowerOwner == null || !dragonPowerOwner.Verify())
        {
            return null;
        }
        return CreateDragonPowerUpAtLocation(dragonPowerOwner.Position, overrideAmount);
    }

    public static FloatingText? CreateDragonPowerUpAtLocation(Vector3 location, int deltaToShow) =>
        Create(Plus(deltaToShow), TextTypeID.Text, "FloatingTextPro_DragonPower_Up", location, 1, 0.1f, 0, DragonPowerScale(deltaToShow));

    public static FloatingText? CreateEventCurrencyAtLocation(Vector3 location, int deltaToShow)
    {
        FloatingText? ft = Create(Plus(deltaToShow), TextTypeID.Text, "FloatingTextPro_EngagementEventCurrency", location, 1, 0.1f, 0, 1.5f);
        PlayClip?.Invoke(EventCurrencyClip(deltaToShow));
        if (ft != null && EventBarWorldPosition() is { } bar)
        {
            ft.FlyToPosition(bar, 0.5f);
        }
        return ft;
    }

    public static string EventCurrencyClip(int delta) => delta switch
    {
        >= 1 and <= 6 => "SFX_PointsEarned_Short_2",
        >= 9 => "SFX_PointsEarned_Long_2",
        _ => "SFX_PointsEarned_Medium",
    };

    public static FloatingText? CreateCurrencyFloatingText(string text, CurrencyID currencyID, Vector3 position, int itemLevelForScale)
    {
        string? template = FloatingTextManager.GetCurrencyFloatingText(currencyID);
        if (template == null)
        {
            GuiManager.ErrorMessage("Could not instantiate Text from FloatingText::Create(): " + text);
            return null;
        }
        return Create(text, TextTypeID.Text, template, position, 0.5f, 0.1f, 6, CurrencyScale(itemLevelForScale));
    }

    public static float CurrencyScale(int itemLevel) => (itemLevel - 1) * 0.2f + 1;

    public static FloatingText? CreateBonusPointsText(string text, int points, string template, Vector3 position, int pointsItemLevel) =>
        Create(text, TextTypeID.Text, template, position, 0.5f, 0.1f, 6, PointsScale(points));

    public static FloatingText? CreateObjectMatchedPointsText(int points, string template, ITextAnchor overObject)
    {
        if (UnixNow() < _muteUntil)
        {
            return null;
        }
        float s = MatchedPointsScale(points);
        FloatingText? ft = Create(Plus(points), TextTypeID.Text, template, overObject.PositionTopCenter, Globals.Random(0.5f, s * 0.5f), s * 0.5f, 6, s);
        ft?.KeepClear(KeepClearID.Points);
        return ft;
    }

    public static float MatchedPointsScale(int points) => PointsScale(points) * k_pointsScale;

    public static FloatingText? CreateDeathHealedPointsText(int points, string template, Vector3 position) =>
        Create(Plus(points), TextTypeID.Text, template, position, Globals.Random(0.5f, 1f), 0.5f, 6, 1);

    public static FloatingText? CreateInfoText(string text, InfoTextColorID infoColor, ITextAnchor showOver, TextAppearLocationID textAppearLocation = TextAppearLocationID.Above) =>
        CreateInfoText(text, infoColor, showOver, false, false, false, false, textAppearLocation);

    public static FloatingText? CreateInfoText(string text, InfoTextColorID infoColor, ITextAnchor showOver, bool parentToObject, bool moveX, bool moveY, bool rotate, TextAppearLocationID textAppearLocation)
    {
        SceneObject? obj = Instantiate(InfoTemplate(infoColor), showOver.Position);
        if (obj == null)
        {
            GuiManager.ErrorMessage("Could not instantiate EasyText from FloatingText::CreateInfoText(): " + infoColor);
            return null;
        }
        TextRenderer? label = obj.GetComponentInChildren<TextRenderer>(includeInactive: true);
        if (label == null)
        {
            GuiManager.ErrorMessage("Could not get a Localization_TextObjectToggler in FloatingText::CreateInfoText(): " + text + ". It needs one.");
            obj.Destroy();
            obj.SetActive(false);
            return null;
        }
        label.Text = text;
        obj.Transform.Position = PositionForText(showOver, label, textAppearLocation);
        if (Orrowin.shell.input.InputManager.Camera is { } camera)
        {
            obj.Transform.Position = KeepInView(obj.Transform.Position, label.WorldBounds, camera.VisibleWorldRect);
        }
        if (parentToObject && showOver.LocalPositionAnimTarget is { } anim)
        {
            obj.SetParent(anim, true);
        }
        FloatingText ft = Attach(obj, InfoTemplate(infoColor));
        ft.Init(moveY ? Globals.Random(0.5f, 1f) : 0.2f, moveX ? 0.5f : 0, rotate ? 6 : 0, 1);
        return ft;
    }

    // The template names made once: joining the colour's name made its text (and boxed the colour) on every text.
    private static string InfoTemplate(InfoTextColorID color) => color switch
    {
        InfoTextColorID.Blue => "FloatingTextPro_InfoNormal_Blue",
        InfoTextColorID.Green => "FloatingTextPro_InfoNormal_Green",
        InfoTextColorID.Red => "FloatingTextPro_InfoNormal_Red",
        _ => "FloatingTextPro_InfoNormal_" + color,
    };

    /// <summary>The room an information text keeps from the view's edges; more at the top, where it rises to.</summary>
    public const float k_viewMargin = 0.15f, k_riseRoom = 0.6f;

    /// <summary>
    /// The text's position moved the least so that all of it stays in the view (an object at the screen's edge
    /// tells its news inside the screen); a text wider than the view stays centred on it.
    /// </summary>
    public static Vector3 KeepInView(Vector3 at, Rect text, Rect view)
    {
        float halfW = text.Width * 0.5f, halfH = text.Height * 0.5f;
        float minX = view.X + halfW + k_viewMargin, maxX = view.XMax - halfW - k_viewMargin;
        float minY = view.Y + halfH + k_viewMargin, maxY = view.YMax - halfH - k_riseRoom;
        float x = minX <= maxX ? Math.Clamp(at.X, minX, maxX) : view.X + view.Width * 0.5f;
        float y = minY <= maxY ? Math.Clamp(at.Y, minY, maxY) : at.Y;
        return new Vector3(x, y, at.Z);
    }

    /// <summary>Where an information text stands relative to the object's total bounds.</summary>
    public static Vector3 PositionForText(ITextAnchor showOver, TextRenderer? text, TextAppearLocationID location)
    {
        if (text == null)
        {
            GuiManager.ErrorMessage("Found null text mesh object in TextObjectToggler in FloatingText::GetPositionForText()");
            return Vector3.One;
        }
        Vector3 p = showOver.Position;
        Rect b = TotalBounds(showOver.Root ?? showOver.SceneObject);
        Rect t = text.WorldBounds;
        return location switch
        {
            TextAppearLocationID.Left => new Vector3(b.X - 0.5f * t.Width, p.Y, p.Z),
            TextAppearLocationID.Right => new Vector3(b.XMax + 0.5f * t.Width, p.Y, p.Z),
            TextAppearLocationID.Above => new Vector3(p.X, b.YMax + 0.5f * t.Height, p.Z),
            TextAppearLocationID.Below => new Vector3(p.X, b.Y - 0.5f * t.Height, p.Z),
            _ => p,
        };
    }

    /// <summary>The union of the bounds of the sprite and shape renderers under an object.</summary>
    public static Rect TotalBounds(SceneObject root)
    {
        // A list kept for the walk (one per thread), emptied after it so it holds no renderer alive.
        List<Renderer> renderers = s_boundsScratch;
        renderers.Clear();
        try
        {
            return TotalBounds(root, renderers);
        }
        finally
        {
            renderers.Clear();
        }
    }

    [ThreadStatic]
    private static List<Renderer>? t_boundsScratch;

    private static List<Renderer> s_boundsScratch => t_boundsScratch ??= new List<Renderer>();

    private static Rect TotalBounds(SceneObject root, List<Renderer> renderers)
    {
        root.GetComponentsInChildren(renderers);
        Rect? total = null;
        foreach (Renderer r in renderers)
        {
            if (r is TextRenderer)
            {
                continue;
            }
            Rect w = r.WorldBounds;
            total = total is not { } t ? w : new Rect(Math.Min(t.X, w.X), Math.Min(t.Y, w.Y), Math.Max(t.XMax, w.XMax) - Math.Min(t.X, w.X), Math.Max(t.YMax, w.YMax) - Math.Min(t.Y, w.Y));
        }
        if (total == null)
        {
            GuiManager.ErrorMessage("GetTotalBounds: " + root.Name + " has no renderer.");
            Vector3 p = root.Transform.Position;
            return new Rect(p.X, p.Y, 0, 0);
        }
        return total.Value;
    }
}

/// <summary>The floating-text templates of the scene and the template name of each currency.</summary>
public static class FloatingTextManager
{
    private static readonly FrozenDictionary<CurrencyID, string> s_currencyTemplates = new Dictionary<CurrencyID, string>
    {
        [CurrencyID.Emblems] = "FloatingTextPro_Emblems2",
        [CurrencyID.Stone] = "FloatingTextPro_Stone2",
        [CurrencyID.Premium] = "FloatingTextPro_Premium2",
        [CurrencyID.Energy] = "FloatingTextPro_Energy2",
    }.ToFrozenDictionary();

    public static System.Collections.Immutable.ImmutableArray<string> ChainTextPrefabs { get; } = ["FloatingTextPro_Chain_1", "FloatingTextPro_Chain_2", "FloatingTextPro_Chain_3"];

    public static System.Collections.Immutable.ImmutableArray<string> PointsAmountPrefabs { get; } = ["FloatingTextPro_Points"];

    /// <summary>The template of a currency, or none (reported).</summary>
    public static string? GetCurrencyFloatingText(CurrencyID currency)
    {
        if (s_currencyTemplates.TryGetValue(currency, out string? template))
        {
            return template;
        }
        GuiManager.ErrorMessage("Could not find a floating text prefab for currency ID: " + currency);
        return null;
    }

    private static readonly System.Collections.Immutable.ImmutableArray<(string Name, EngineColor Color, float Size)> s_defaults =
    [
        ("FloatingTextPro_Points", new EngineColor(255, 236, 120), 0.45f),
        ("FloatingTextPro_Chain_1", new EngineColor(255, 180, 60), 0.5f),
        ("FloatingTextPro_Chain_2", new EngineColor(255, 140, 60), 0.55f),
        ("FloatingTextPro_Chain_3", new EngineColor(255, 90, 90), 0.6f),
        ("FloatingTextPro_DragonPower_Up", new EngineColor(150, 230, 255), 0.45f),
        ("FloatingTextPro_EngagementEventCurrency", new EngineColor(255, 120, 220), 0.45f),
        ("FloatingTextPro_Emblems2", new EngineColor(255, 215, 80), 0.4f),
        ("FloatingTextPro_Stone2", new EngineColor(200, 200, 210), 0.4f),
        ("FloatingTextPro_Premium2", new EngineColor(120, 255, 160), 0.4f),
        ("FloatingTextPro_Energy2", new EngineColor(120, 200, 255), 0.4f),
        ("FloatingTextPro_InfoNormal_Blue", new EngineColor(120, 180, 255), 0.3f),
        ("FloatingTextPro_InfoNormal_Green", new EngineColor(120, 230, 140), 0.3f),
        ("FloatingTextPro_InfoNormal_Red", new EngineColor(255, 110, 100), 0.3f),
        ("FloatingTextPro_ShoutRed", new EngineColor(255, 120, 110), 0.32f),
        ("FloatingTextPro_ShoutYelloPurple", new EngineColor(235, 190, 255), 0.32f),
    ];

    /// <summary>Registers the shipped text templates that the scene has not provided.</summary>
    public static void EnsureDefaultTemplates()
    {
        foreach ((string name, EngineColor color, float size) in s_defaults)
        {
            if (!PrefabDB.PrefabExists(name))
            {
                RegisterDefault(name, color, size);
            }
        }
    }

    // Apart from the check above: a text made every few seconds makes no closure for templates already there.
    private static void RegisterDefault(string name, EngineColor color, float size) =>
        PrefabDB.RegisterResource(name, (host, parent) =>
        {
            var obj = new SceneObject(host, name, parent);
            obj.AddComponent(new TextRenderer { FontSize = size, Color = color, ShadowColor = new EngineColor(0, 0, 0, 160), SortingLayer = FrontLayer(host), OrderInLayer = 500 });
            return obj;
        });

    /// <summary>
    /// The scene's front sorting layer ("Labels" on a board), where a floating text stands over everything else of
    /// the world: the default layer is drawn first, under the ground, where no text can be seen.
    /// </summary>
    public static string FrontLayer(GameHost host) =>
        host.GetModule<RenderModule>()?.SortingLayers is { Count: > 0 } layers ? layers[^1] : RenderModule.k_defaultLayer;
}
