using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.eggbank;
using Orrowin.economy.offers;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.economy.loot;

/// <summary>
/// The camp's daily chest plinth: the chest now waiting and the large flames while one is due, the small flames
/// and a countdown meter ("Script/Event_Camp_Side_Button_Before" with the time left) while it is not. The
/// state comes from <see cref="QoDailyChestsManager"/> each frame.
/// </summary>
public sealed class QoDailyChestView : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Func<IReadOnlyList<string>> RollEggsForClaim = static () =>
        QoEggBankManager.IsFeatureActive() ? QoEggBankItemDropManager.TrySpawnEggBankItems(QoEggBankItemDropEvent.DailyChest) : [];
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_meterTemplate = "WUI_InWorld_ProgressMeter_AlarmBonus";
    public const string k_flameSprite = "DailyChest_Flame";
    public const string k_waitingTerm = "Script/Event_Camp_Side_Button_Before";
    public const string k_collectTerm = "Script/Chest_Room_Collect";

    /// <summary>The chest's pivot, measured from its top in its heights: negative lifts it onto the plinth's top.</summary>
    public const float k_chestLift = -0.9f;

    /// <summary>The meter's height over the chest on the plinth.</summary>
    public const float k_meterLift = 0.9f;

    public DrawnObject? m_drawnObject;
    public SceneObject? Chest;
    public readonly List<SceneObject> FlameLarge = new();
    public readonly List<SceneObject> FlameSmall = new();
    public Component_ProgressMeter? meter;
    private SpriteRenderer? m_chestRenderer;
    private string m_shownChest = "";
    private string? m_labelText;
    private long m_labelShown;
    private string? m_labelTerm;
    private string? m_labelHours;

    /// <summary>The eggs a claim rolls for the egg bank: the bank's daily-chest draw, none while the bank is off.</summary>
    public static Func<IReadOnlyList<string>> RollEggsForClaim { get => F.RollEggsForClaim; set => F.RollEggsForClaim = value; }

    public static QoDailyChestView? AddTo(DrawnObject plinth)
    {
        if (plinth.IsDestroyed || plinth.IsIcon)
        {
            return null;
        }
        return plinth.SceneObject.GetComponent<QoDailyChestView>() ?? plinth.SceneObject.AddComponent(new QoDailyChestView { m_drawnObject = plinth });
    }

    public static QoDailyChestView? Of(DrawnObject? plinth) => plinth is { IsDestroyed: false } ? plinth.SceneObject.GetComponent<QoDailyChestView>() : null;

    /// <summary>Whether the chest and the large flames show (the chest is due).</summary>
    public bool ShowsChest => Chest is { IsDestroyed: false } c && c.ActiveSelf;

    /// <summary>The meter's label: the collect text with the number of the waiting chest, or the time left.</summary>
    public string MeterLabel => meter?.LabelText ?? "";

    protected override void Start()
    {
        if (m_drawnObject is not { IsDestroyed: false } plinth)
        {
            return;
        }
        float cell = DrawnObject.CellWorldWidth;
        Chest = new SceneObject("Chest", plinth.SceneObject);
        // Standing on the plinth's top: anchored at the plinth's foot (so it sorts with it) and lifted by its pivot.
        Chest.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        m_chestRenderer = Chest.AddComponent(new SpriteRenderer
        {
            Pivot = new Vector2(0.5f, k_chestLift),
            Size = new Vector2(cell * 0.5f),
            SortingLayer = DrawnObject.k_objectSortingLayer,
            OrderInLayer = (plinth.Renderer?.OrderInLayer ?? 0) + 1,
            IsoDepth = true,
        });
        for (int i = 0; i < 3; i++)
        {
            FlameLarge.Add(Flame(plinth, "FlameLarge" + i, (i - 1) * cell * 0.3f, cell * 0.4f));
            FlameSmall.Add(Flame(plinth, "FlameSmall" + i, (i - 1) * cell * 0.24f, cell * 0.2f));
        }
        meter = plinth.AttachProgressBar(k_meterTemplate, true, k_meterLift);
        Refresh();
    }

    private static SceneObject Flame(DrawnObject plinth, string name, float x, float size)
    {
        var flame = new SceneObject(name, plinth.SceneObject);
        flame.Transform.LocalPosition = new Vector3(x, size * 0.4f, -0.005f);
        flame.AddComponent(new SpriteRenderer
        {
            Sprite = k_flameSprite,
            Pivot = new Vector2(0.5f, 0.9f),
            Size = new Vector2(size),
            SortingLayer = DrawnObject.k_objectSortingLayer,
            IsoDepth = true,
        });
        return flame;
    }

    protected override void Update() => Refresh();

    /// <summary>Shows the chest and the flames for the current state, then the meter.</summary>
    public void Refresh()
    {
        bool due = QoDailyChestsManager.IsDailyChestUnlocked();
        if (Chest != null)
        {
            if (due && QoDailyChestsManager.GetIdOfNextDailyChest() is { } next && next != m_shownChest && m_chestRenderer != null)
            {
                m_shownChest = next;
                m_chestRenderer.Sprite = next;
            }
            Chest.SetActive(due);
        }
        foreach (SceneObject flame in FlameLarge)
        {
            flame.SetActive(due);
        }
        foreach (SceneObject flame in FlameSmall)
        {
            flame.SetActive(!due);
        }
        UpdateMeter();
    }

    private void UpdateMeter()
    {
        if (meter is not { IsDestroyed: false } m)
        {
            return;
        }
        m.SetValue(Math.Max(0f, QoDailyChestsManager.GetFractionOfTimeLeft()));
        TimeSpan untilUnlocked = QoDailyChestsManager.GetTimeUntilDailyChestUnlocked();
        int collected = QoDailyChestsManager.GetTotalChestsCollected();
        // The label shows whole seconds (or the waiting chest's number) in the current language: it is made
        // again only when what it shows changes, not every frame.
        long shown = untilUnlocked.TotalSeconds < 0 ? -1 - collected : (long)Math.Min((double)(float)untilUnlocked.TotalSeconds, 1e15);
        string term = ScriptLocalization.Get(untilUnlocked.TotalSeconds < 0 ? k_collectTerm : k_waitingTerm);
        string hours = ScriptLocalization.Script.Time_Abbreviation_Hours;
        if (m_labelText != null && ReferenceEquals(m.LabelText, m_labelText) && shown == m_labelShown && ReferenceEquals(term, m_labelTerm) && ReferenceEquals(hours, m_labelHours))
        {
            return;
        }
        m_labelShown = shown;
        m_labelTerm = term;
        m_labelHours = hours;
        m_labelText = LabelText(untilUnlocked, collected);
        m.SetLabel(m_labelText);
    }

    /// <summary>
    /// While a chest waits: "Script/Chest_Room_Collect" + " (#" + its number counted from 1 + ")"; otherwise the
    /// waiting text filled with the time left.
    /// </summary>
    public static string LabelText(TimeSpan untilUnlocked, int collected)
    {
        if (untilUnlocked.TotalSeconds < 0)
        {
            return ScriptLocalization.Get(k_collectTerm) + " (#" + (collected + 1).ToString(CultureInfo.InvariantCulture) + ")";
        }
        return ScriptLocalization.Get(k_waitingTerm).Replace("{0}", foundation.time.Timer.GetDisplayString((float)untilUnlocked.TotalSeconds, false), StringComparison.Ordinal);
    }

    /// <summary>
    /// A tap on the plinth: a due chest comes out onto the camp with the eggs rolled for the egg bank, and the
    /// claim is saved together with what it made in one camp save (a kill cannot keep one without the other).
    /// Before the chest is due nothing happens.
    /// </summary>
    public static List<DrawnObject> PlinthTapped(DrawnObject? plinth)
    {
        var made = new List<DrawnObject>();
        if (plinth is not { IsDestroyed: false } || QoDailyChestsManager.TryClaimChest() is not { } chest)
        {
            return made;
        }
        Vector2 at = plinth.DrawnCenter;
        if (DrawnObject.CreateAtPointAndSwoopToFreeCell(chest, at, CreateReason.DailyReward) is { } box)
        {
            made.Add(box);
            FeatureEffects.Play(DrawnObject.k_shopBuyImpactParticles, box.Position2D, new Color(255, 226, 150), 16, 1.5f);
            Tween.ShakeCamera(0.08f, 0.3f);
            FloatingText.CreateInfoText("+" + (box.MatchDefinition?.Name ?? chest) + "!", InfoTextColorID.Green, box, TextAppearLocationID.Above);
            if (shell.audio.AudioManager.Instance is { } audio)
            {
                audio.PlayAt(audio.SFX_Moon_GachaHit, new Vector3(at, 0f));
            }
            if (CameraManager.Instance is { } camera && box.SceneObject is { } follow)
            {
                camera.SetFollowTarget(follow, true);
            }
        }
        else
        {
            GuiManager.ErrorMessage("Daily chest: the chest " + chest + " could not be made.");
        }
        foreach (string egg in RollEggsForClaim())
        {
            if (DrawnObject.CreateAtPointAndSwoopToFreeCell(egg, at, CreateReason.DailyReward) is { } e)
            {
                made.Add(e);
            }
        }
        GrantSaves.SaveGrantWithScene();
        return made;
    }
}
