using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;

using Orrowin.ui.widgets;

namespace Orrowin.ui;

/// <summary>
/// One currency's bar on the heads-up display: its icon, its amount ticking towards what the wallet holds
/// ("{0:n0}") and a fill of the shown number over the cap. When the shown number changes the icon punches and
/// the currency's hit sound plays. The fill follows the number as it ticks, not the amount itself.
/// </summary>
public sealed class Component_CurrencyBar : Component
{
    public CurrencyID m_currencyType;
    public UiLabel? m_valueLabel;
    public UiImage? m_iconSprite;
    public UiImage? m_progressBar;
    public int m_previousMax;
    private UiLabelText? m_valueText;
    private UiLabel? m_valueTextOf;
    private string m_debugName = "";
    private CurrencyID m_debugNameFor;

    /// <summary>The hit sound (an audio manager field) of each currency.</summary>
    public static readonly IReadOnlyDictionary<CurrencyID, string> k_hitSounds = new Dictionary<CurrencyID, string>
    {
        [CurrencyID.Emblems] = "SFX_EmblemHitsUI",
    };

    /// <summary>How many times the icon punched (a shown-number change), for the display's own checks.</summary>
    public int PunchCount { get; private set; }

    public float Fill => m_progressBar?.FillAmount ?? 0f;

    protected override void Start()
    {
        m_previousMax = Currencies.GetCap(m_currencyType);
        if (m_valueLabel != null)
        {
            m_valueLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", Currencies.GetCurrencyAmount(m_currencyType));
        }
        UpdateFill(true);
    }

    protected override void Update()
    {
        if (m_valueLabel == null)
        {
            return;
        }
        int amount = Currencies.GetCurrencyAmount(m_currencyType);
        // The label's wrapper and the debug name are made once: a steady frame allocates nothing.
        if (m_valueText == null || !ReferenceEquals(m_valueTextOf, m_valueLabel) || m_debugNameFor != m_currencyType)
        {
            m_valueText = new UiLabelText(m_valueLabel);
            m_valueTextOf = m_valueLabel;
            m_debugName = m_currencyType.ToString();
            m_debugNameFor = m_currencyType;
        }
        bool changed = GuiManager.UpdateUINumberIncrementally(m_valueText, (ulong)Math.Max(0, amount), m_debugName);
        if (changed)
        {
            Punch();
        }
        UpdateFill(changed);
    }

    private void Punch()
    {
        PunchCount++;
        if (m_iconSprite == null)
        {
            return;
        }
        Vector3 at = GuiManager.GetWorldPositionOfGUI(m_iconSprite.SceneObject);
        // The currency's hit particles, where the table has them.
        if (PrefabDB.s_currencyHitUIParticles.TryGetValue(m_currencyType, out string? particles) && PrefabDB.PrefabExists(particles))
        {
            Globals.CreateFromPrefabAt(particles, at);
        }
        // The audio manager's hit sound of the currency, else the bar's own.
        AudioManager? audio = AudioManager.Exists ? AudioManager.Instance : null;
        Orrowin.Engine.Audio.AudioClip? clip = audio != null && audio.CurrencyHitUI_SFX.TryGetValue(m_currencyType, out Orrowin.Engine.Audio.AudioClip? table) ? table : null;
        if (clip == null && audio != null && k_hitSounds.TryGetValue(m_currencyType, out string? sound))
        {
            clip = audio.GetClipByVariableName(sound);
        }
        if (audio != null && clip != null)
        {
            audio.PlayAt(clip, at, 1f);
        }
        Tween.PunchScale(m_iconSprite.SceneObject, "Punch " + m_currencyType, 1f, 0.25f);
    }

    private void UpdateFill(bool force)
    {
        if (m_valueLabel == null || m_progressBar == null)
        {
            return;
        }
        int cap = Currencies.GetCap(m_currencyType);
        if (!long.TryParse(m_valueLabel.Text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out long shown))
        {
            GuiManager.ErrorMessage("Error trying to convert " + SceneObject.Name + " number label to an int: " + m_valueLabel.Text);
            shown = 0;
        }
        if (!force && shown == Currencies.GetCurrencyAmount(m_currencyType) && cap == m_previousMax)
        {
            return;
        }
        if (shown < 0)
        {
            GuiManager.ErrorMessage("Error in " + SceneObject.Name + ": amount (" + shown + ") is negative.");
            shown = 0;
        }
        shown = Math.Min(shown, cap);
        m_progressBar.FillAmount = cap <= 0 ? 0f : (float)((double)shown / cap);
        m_previousMax = cap;
    }
}

/// <summary>The bars for coins, stone, gems and energy along the top of the board screens.</summary>
public sealed class HUD_CurrencyBars : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public HUD_CurrencyBars? Instance;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_canvasSortOrder = 6;
    public const float k_barWidth = 190f;
    public const float k_barWidthTablet = 160f;
    public const float k_barHeight = 40f;
    public const float k_gap = 14f;
    public const float k_margin = 14f;

    public static readonly CurrencyID[] k_currencies = { CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy };

    private static readonly Dictionary<CurrencyID, Color> k_fillColors = new()
    {
        [CurrencyID.Emblems] = new Color(246, 196, 64),
        [CurrencyID.Stone] = new Color(160, 168, 180),
        [CurrencyID.Premium] = new Color(236, 84, 150),
        [CurrencyID.Energy] = new Color(255, 222, 70),
    };

    private readonly Dictionary<CurrencyID, Component_CurrencyBar> m_bars = new();

    /// <summary>The display of the current board scene, when there is one.</summary>
    public static HUD_CurrencyBars? Instance { get => F.Instance; private set => F.Instance = value; }

    public IReadOnlyDictionary<CurrencyID, Component_CurrencyBar> Bars => m_bars;

    public static HUD_CurrencyBars Create(GameHost host, SceneObject? parent = null)
    {
        var root = new SceneObject(host, "HUD_CurrencyBars", parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_CurrencyBars hud = root.AddComponent<HUD_CurrencyBars>();
        root.AddComponent<CurrencyStorage_FixUp>();
        // The bars keep clear of a display notch.
        var safe = new SceneObject(host, "SafeArea", root);
        safe.AddComponent<UiRect>().SetStretch();
        safe.AddComponent<NotchSupport>();
        for (int i = 0; i < k_currencies.Length; i++)
        {
            hud.BuildBar(host, safe, k_currencies[i], i);
        }
        Instance = hud;
        return hud;
    }

    private void BuildBar(GameHost host, SceneObject root, CurrencyID currency, int index)
    {
        var barObject = new SceneObject(host, "CurrencyBar_" + currency, root);
        UiPanel back = barObject.AddComponent(new UiPanel { Color = new Color(28, 34, 52, 210), CornerRadius = 12f, RaycastTarget = false });
        // Along the top right; the points counter has the top left.
        back.AnchorMin = back.AnchorMax = new Vector2(1f, 0f);
        back.Pivot = new Vector2(1f, 0f);
        back.Position = new Vector2(-(k_margin + (k_currencies.Length - 1 - index) * (k_barWidth + k_gap)), k_margin);
        back.Size = new Vector2(k_barWidth, k_barHeight);
        // The tablet layout's narrower screen: shorter bars, so that the row stays clear of the points counter.
        WUITabletSupport.AddTo(back, new WUITabletSupport.SerializeUISprite
        {
            anchorMin = back.AnchorMin,
            anchorMax = back.AnchorMax,
            pivot = back.Pivot,
            position = new Vector2(-(k_margin + (k_currencies.Length - 1 - index) * (k_barWidthTablet + k_gap)), k_margin),
            width = (int)k_barWidthTablet,
            height = (int)k_barHeight,
        });

        UiImage fill = new SceneObject(host, "Fill", barObject).AddComponent(new UiImage
        {
            Color = k_fillColors[currency],
            FillMethod = UiFillMethod.Horizontal,
            RaycastTarget = false,
        });
        // Fill and value span the bar's width, whichever width the layout gives it.
        fill.AnchorMin = new Vector2(0f, 0.5f);
        fill.AnchorMax = new Vector2(1f, 0.5f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.Position = new Vector2(k_barHeight * 0.5f, 0f);
        fill.Size = new Vector2(-k_barHeight * 0.5f - 8f, k_barHeight - 16f);

        UiLabel label = new SceneObject(host, "Value", barObject).AddComponent(new UiLabel
        {
            FontSize = 20f,
            Color = new Color(255, 248, 230),
            Effect = UiLabelEffect.Outline,
            RaycastTarget = false,
        });
        label.AnchorMin = new Vector2(0f, 0.5f);
        label.AnchorMax = new Vector2(1f, 0.5f);
        label.Pivot = new Vector2(0f, 0.5f);
        label.Position = new Vector2(k_barHeight + 4f, 0f);
        label.Size = new Vector2(-k_barHeight - 12f, k_barHeight);

        UiImage icon = new SceneObject(host, "Icon", barObject).AddComponent(new UiImage
        {
            Sprite = Currencies.CurrencyIconPrefabs.TryGetValue(currency, out string? sprite) ? sprite : null,
            RaycastTarget = false,
        });
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.Pivot = new Vector2(0.5f, 0.5f);
        // Object art stands on a point low in its square: the square is lifted so the object sits in the bar.
        icon.Position = new Vector2(k_barHeight * 0.4f, -k_barHeight * 0.35f);
        icon.Size = new Vector2(k_barHeight * 1.9f, k_barHeight * 1.9f);

        Component_CurrencyBar bar = barObject.AddComponent(new Component_CurrencyBar
        {
            m_currencyType = currency,
            m_valueLabel = label,
            m_iconSprite = icon,
            m_progressBar = fill,
        });
        m_bars[currency] = bar;
        if (currency == CurrencyID.Premium)
        {
            Component_WUI_PremiumPurchaseButton.AttachTo(barObject);
        }
        EnergyViews.DecorateBar(host, barObject, currency);
    }

    /// <summary>The world point under a bar's icon (where a currency's overflow comes back from).</summary>
    public Vector2? IconWorldPosition(CurrencyID currency)
    {
        if (!m_bars.TryGetValue(currency, out Component_CurrencyBar? bar) || bar.m_iconSprite == null)
        {
            return null;
        }
        Vector3 world = GuiManager.GetWorldPositionOfGUI(bar.m_iconSprite.SceneObject);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The shop recount the wallet asked for runs here, once a frame.</summary>
    protected override void Update()
    {
        try
        {
            Currencies.FlushShopPips();
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Refreshing the shop pips failed");
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
