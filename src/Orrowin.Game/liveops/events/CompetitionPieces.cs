/*
 * Keeps the competition pieces that still work usable outside an event, and gives the retired ones
 * one shared base that logs an error when they awake. A working piece is a component whose holder
 * assigns its labels, images and child objects, then calls a Show, Init or Set method; missing
 * parts are skipped by null checks. The booster shop spends gems and credits boosters through
 * Currencies, while the lives counter and the leaderboard rows refresh themselves in Update.
 * CompetitionDevEntries at the end builds a working piece in code under one root object, which its
 * close box destroys.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.liveops.events;

// The pieces of the old competition events (score puzzles with leaderboards, boosters and lives). The booster
// shop, the lives counter, the leaderboard with its reward rows, the competition reward entry and the sticky
// reward disc still work where a screen holds them (the developer list opens each); every other piece only
// reports that competitions are gone when it is made.

public enum QoBoosterType
{
    /// <summary>
    /// The default of a fresh field. Show with this value switches off every booster part and
    /// leaves the price labels as they were.
    /// </summary>
    None = 0,
    ShovelSelected = 1,
    BombSelected = 2,
    SwapperSelected = 3,
}

/// <summary>The booster shop: one booster's header, text and prices; one or a bundle of five bought with gems.</summary>
public sealed class Component_WUI_Modal_BoosterShop : Component
{
    /// <summary>
    /// The number of boosters credited for a bundle. It does not enter the price, which Prices
    /// looks up separately, so changing it alone alters what the player gets and not what is
    /// charged.
    /// </summary>
    public const int k_bundleQuantity = 5;

    /// <summary>
    /// The parts come in threes, one per booster, and Show leaves at most one of each three active,
    /// so parts of the same three may share a position.
    /// </summary>
    public SceneObject? headerShovel, headerBomb, headerSwapper;
    public SceneObject? descriptionShovel, descriptionBomb, descriptionSwapper;
    public SceneObject? shovelOne, shovelBundle, bombOne, bombBundle, swapperOne, swapperBundle;
    public UiLabel? labelCostOfOne, labelCostOfBundle;
    public Component_WUI_UITransition? m_transitioner;
    /// <summary>
    /// The type last given to Show. The purchase handlers take price and booster from it at click
    /// time, so Show must run before a button can be pressed.
    /// </summary>
    public QoBoosterType QoBoosterType;

    /// <summary>
    /// Can be called again with another type on an open shop, because it sets the active state of
    /// all twelve parts and does not rely on what was shown before.
    /// </summary>
    public void Show(QoBoosterType type)
    {
        QoBoosterType = type;
        // Takes its parts in the fixed order shovel, bomb, swapper; a call with two of them
        // exchanged would show the wrong part. For BombSelected the three calls become false,
        // true, false.
        void Only(SceneObject? shovel, SceneObject? bomb, SceneObject? swapper)
        {
            shovel?.SetActive(type == QoBoosterType.ShovelSelected);
            bomb?.SetActive(type == QoBoosterType.BombSelected);
            swapper?.SetActive(type == QoBoosterType.SwapperSelected);
        }
        Only(headerShovel, headerBomb, headerSwapper);
        Only(descriptionShovel, descriptionBomb, descriptionSwapper);
        Only(shovelOne, bombOne, swapperOne);
        Only(shovelBundle, bombBundle, swapperBundle);
        // Without a booster there is no price to show, so the labels keep their earlier text.
        if (type != QoBoosterType.None)
        {
            (int one, int bundle) = Prices(type);
            SetText(labelCostOfOne, one.ToString(CultureInfo.InvariantCulture));
            SetText(labelCostOfBundle, bundle.ToString(CultureInfo.InvariantCulture));
        }
        // Activation comes before the transition is asked to play. Without a transitioner the
        // activation alone shows the shop, the counterpart of the plain deactivation in
        // ClosePopup.
        SceneObject.SetActive(true);
        m_transitioner?.Show();
    }

    /// <summary>
    /// Lets a layout leave out a price label without each caller having to test for it.
    /// </summary>
    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Gem costs as (one, bundle), from the tuning constants for the three boosters. The bundle has
    /// a constant of its own and is not computed from the single price. Other values, None
    /// included, give 5 and 5. Both the labels and the charge come from here, so the price shown
    /// and the price paid agree.
    /// </summary>
    public static (int One, int Bundle) Prices(QoBoosterType type) => type switch
    {
        QoBoosterType.ShovelSelected => (GlobalTuning.Currencies.k_PremiumCostShovel, GlobalTuning.Currencies.k_PremiumCostBundleShovel),
        QoBoosterType.BombSelected => (GlobalTuning.Currencies.k_PremiumCostBomb, GlobalTuning.Currencies.k_PremiumCostBundleBomb),
        QoBoosterType.SwapperSelected => (GlobalTuning.Currencies.k_PremiumCostSwapper, GlobalTuning.Currencies.k_PremiumCostBundleSwapper),
        _ => (5, 5),
    };

    /// <summary>
    /// The currency a purchase is credited to. The shovel has no arm of its own: it is the result
    /// for ShovelSelected and for whatever else is not bomb or swapper.
    /// </summary>
    public static CurrencyID Booster(QoBoosterType type) => type switch
    {
        QoBoosterType.BombSelected => CurrencyID.Booster_Bomb,
        QoBoosterType.SwapperSelected => CurrencyID.Booster_Swapper,
        _ => CurrencyID.Booster_Shovel,
    };

    /// <summary>
    /// With a transitioner the hiding is left wholly to it, and the object is not deactivated here.
    /// </summary>
    public void ClosePopup()
    {
        if (m_transitioner != null)
        {
            m_transitioner.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public void OnPurchaseSingleClicked() => PurchaseAndCreditBooster(1, Prices(QoBoosterType).One, Booster(QoBoosterType));

    /// <summary>
    /// Credits k_bundleQuantity boosters for a single charge of the bundle price; the cost is
    /// passed as a total, not per piece.
    /// </summary>
    public void OnPurchaseBundleClicked() => PurchaseAndCreditBooster(k_bundleQuantity, Prices(QoBoosterType).Bundle, Booster(QoBoosterType));

    /// <summary>Gems for boosters: charged and credited when affordable, else the not-enough-gems dialog; the shop closes either way.</summary>
    public void PurchaseAndCreditBooster(int quantity, int cost, CurrencyID booster)
    {
        // The second test runs only if the first passes, so no charge is tried for a player short
        // of gems. Boosters are credited only after Charge has returned true; a refused charge
        // takes the same path as too few gems.
        if (Currencies.CanAfford(CurrencyID.Premium, cost) && Currencies.Charge(CurrencyID.Premium, cost))
        {
            // Reported after the charge has gone through, with the cost in gems. With no game or
            // no current level the place of purchase is given as "World_Map".
            Orrowin.services.analytics.QoAnalyticsHelper.SendEconSpendEvent(CurrencyID.Premium, EnumEconSpendType.BOOSTER_PURCHASE, Game.Instance?.CurrentLevel?.ID ?? "World_Map", null, -1, cost, null, null);
            HudSound.Play("SFX_BuyBoost");
            Currencies.Credit(booster, quantity);
        }
        else
        {
            Currencies.ShowNotEnoughPremiumCurrency(false, false);
        }
        // Reached from both branches, so the shop also closes when the not-enough-gems dialog has
        // been requested.
        ClosePopup();
    }
}

/// <summary>The lives counter: the lives held, written when they change.</summary>
public sealed class Currency_Lives : Component
{
    public UiLabel? label;
    /// <summary>
    /// The number last written to the label. The start value stands for nothing written yet, so
    /// that a count of 0 still reaches the label on the first update.
    /// </summary>
    private int m_shown = int.MinValue;

    protected override void Update()
    {
        int lives = Currencies.Life;
        // The count is remembered only when there is a label to write to. A label assigned after
        // some updates have run therefore still gets its text on the next one.
        if (label != null && lives != m_shown)
        {
            m_shown = lives;
            label.Text = lives.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The competition's leaderboard dialog; the last one enabled is the one <see cref="CloseWindow"/> hides.</summary>
public sealed class QoCompetitionLeaderboardModal : Component
{
    /// <summary>
    /// Held through the game context rather than in a static field, so the registered modal belongs
    /// to the current context.
    /// </summary>
    private sealed class State
    {
        public QoCompetitionLeaderboardModal? Instance;
    }

    public Component_WUI_UITransition? m_transitioner;

    /// <summary>
    /// Written only by OnEnable, so a modal that is enabled later replaces the earlier one.
    /// </summary>
    public static QoCompetitionLeaderboardModal? Instance
    {
        get => GameContext.Current.Get<State>().Instance;
        private set => GameContext.Current.Get<State>().Instance = value;
    }

    protected override void OnEnable() => Instance = this;

    /// <summary>
    /// The key is accepted and ignored: the same content is shown for any value.
    /// </summary>
    public void Show(string leaderboardKey)
    {
        _ = leaderboardKey;
        SceneObject.SetActive(true);
        m_transitioner?.Show();
    }

    public void Hide()
    {
        if (m_transitioner != null)
        {
            m_transitioner.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Does nothing when no modal has been registered in the current context.
    /// </summary>
    public static void CloseWindow() => Instance?.Hide();
}

/// <summary>A reward row of the leaderboard: its icon shows only while the list's scroll offset lies in its tier's window.</summary>
public sealed class QoCompetitionLeaderboardRewardItem_View : Component
{
    public UiLabel? multiplier;
    public SceneObject? icon;
    /// <summary>
    /// Holds Update back until Init is called, so the icon keeps its initial state while the row is
    /// still being filled in.
    /// </summary>
    public bool initComplete;
    /// <summary>
    /// Selects the scroll window. 0 to 4 have one; with any other value the icon is shown at every
    /// offset.
    /// </summary>
    public int tier;
    public UiScrollView? scrollView;

    /// <summary>The scroll offsets, both ends included, at which a tier's icon shows; none for other tiers.</summary>
    public static (float Low, float High)? Window(int tier) => tier switch
    {
        0 => (-120f, 920f),
        1 => (-305f, 750f),
        2 => (-540f, 505f),
        3 => (-850f, 194f),
        4 => (-1230f, -177f),
        _ => null,
    };

    /// <summary>
    /// A tier without a window counts as shown. At offset 0 tier 3 is shown, as 0 lies between -850
    /// and 194, while tier 4 is hidden, as 0 is above -177; scrolled down by 177 the offset is
    /// -177, and tier 4 appears because the ends are included.
    /// </summary>
    public static bool IconShown(int tier, float offsetY) => Window(tier) is not { } w || (offsetY >= w.Low && offsetY <= w.High);

    protected override void Start()
    {
        // An icon assigned beforehand is kept. Otherwise the first direct child named "Icon" is
        // taken, and if there is none the field stays null and Update does nothing.
        icon ??= SceneObject.Children.FirstOrDefault(c => c.Name == "Icon");
        scrollView ??= FindScroll();
    }

    /// <summary>
    /// Walks up from the parent and returns the nearest scroll view; the row's own object is not
    /// examined. Without one the result is null, and Update then works with offset 0.
    /// </summary>
    private UiScrollView? FindScroll()
    {
        for (SceneObject? o = SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollView>() is { } view)
            {
                return view;
            }
        }
        return null;
    }

    public void Init() => initComplete = true;

    protected override void Update()
    {
        if (!initComplete || icon == null)
        {
            return;
        }
        // The clip offset runs against the scroll: scrolled down, it goes negative.
        Apply(-(scrollView?.ScrollPosition.Y ?? 0f));
    }

    /// <summary>The icon for a scroll offset; its state changes only when it differs.</summary>
    public void Apply(float offsetY)
    {
        // Asks for the state first so that SetActive is called on a change and not on every
        // update.
        bool shown = IconShown(tier, offsetY);
        if (icon != null && icon.ActiveSelf != shown)
        {
            icon.SetActive(shown);
        }
    }
}

/// <summary>A competition reward: the template's icon, name and count, and for the event's end the tier's header.</summary>
public sealed class Component_WUI_CompetitionWelcomeRewardItem : Component
{
    /// <summary>
    /// Indexed by tier, 0 being Diamond. The ids serve as endings of the header sprite names and,
    /// in the developer leaderboard, of the localization terms, so renaming one affects both.
    /// </summary>
    public static readonly ImmutableArray<string> headerSpriteIds = ["Diamond", "Platinum", "Gold", "Silver", "Bronze"];

    /// <summary>
    /// Runs parallel to headerSpriteIds: the same index must mean the same tier in both, or the
    /// header's sprite and text would disagree.
    /// </summary>
    private static readonly ImmutableArray<string> s_tierTerms =
    [
        "Script/Competition_Dec_2017_Tier_Diamond", "Script/Competition_Dec_2017_Tier_Platinum", "Script/Competition_Dec_2017_Tier_Gold",
        "Script/Competition_Dec_2017_Tier_Silver", "Script/Competition_Dec_2017_Tier_Bronze",
    ];

    public UiImage? rewardIcon;
    public UiLabel? rewardDescription, itemCountText, HeaderLabel;
    public UiImage? HeaderSprite, HeaderArrow;

    /// <summary>The tier shown by <see cref="InitForEventOver"/> (0 to 4).</summary>
    public int ShownTier { get; private set; }

    /// <summary>
    /// The reward id serves twice, as the icon's sprite name and as the key of its definition. The
    /// highlighted flag has no effect.
    /// </summary>
    public void Init(string reward, int count, bool highlighted)
    {
        _ = highlighted;
        if (rewardIcon != null)
        {
            rewardIcon.Sprite = reward;
        }
        if (rewardDescription != null)
        {
            // An id without a definition is shown as it stands, so an unknown reward gives a raw
            // id and not an error.
            rewardDescription.Text = MatchObjectDefinition.Definitions.TryGetValue(reward, out MatchObjectDefinition? def) ? def.Name : reward;
        }
        if (itemCountText != null)
        {
            // A count of 3 reads "X3".
            itemCountText.Text = string.Format(CultureInfo.InvariantCulture, "X{0}", count);
        }
    }

    /// <summary>
    /// Fills the reward through Init, then adds the tier header. The position has no effect; the
    /// tier alone decides the header.
    /// </summary>
    public void InitForEventOver(string reward, int count, int position, int tier)
    {
        _ = position;
        Init(reward, count, false);
        // Keeps the index inside both five-entry arrays: -1 becomes 0 (Diamond) and 7 becomes 4
        // (Bronze). Adding a tier means extending both arrays and this upper bound together.
        ShownTier = Math.Clamp(tier, 0, 4);
        string id = headerSpriteIds[ShownTier];
        if (HeaderSprite != null)
        {
            // Tier 2 gives "LeaderboardTierLabelGold" here and "LeaderboardTierLabelGoldPoint" for
            // the arrow.
            HeaderSprite.Sprite = "LeaderboardTierLabel" + id;
        }
        if (HeaderArrow != null)
        {
            HeaderArrow.Sprite = "LeaderboardTierLabel" + id + "Point";
        }
        if (HeaderLabel != null)
        {
            HeaderLabel.Text = ScriptLocalization.Get(s_tierTerms[ShownTier]);
        }
    }
}

/// <summary>A sticky-rewards disc: the reward's icon and its highlight (with the icon's appear punch).</summary>
public sealed class Component_WUI_StickyRewards_Item : Component
{
    public UiImage? rewardIcon;
    public SceneObject? highlight;

    /// <summary>
    /// Also activates the icon's object, so a disc whose icon was hidden until now shows it once a
    /// reward is set.
    /// </summary>
    public void SetRewardIcon(string reward)
    {
        if (rewardIcon != null)
        {
            rewardIcon.Sprite = reward;
            rewardIcon.SceneObject.SetActive(true);
        }
    }

    public void SetHighlight(bool on)
    {
        highlight?.SetActive(on);
        // The punch needs a drawn-object icon component on the icon's own object; without one the
        // highlight still switches, just without the animation. Calling this again with true
        // repeats the punch.
        if (on && rewardIcon?.SceneObject.GetComponent<Component_WUI_DrawnObjectIcon>() is { } drawn)
        {
            drawn.Punch();
        }
    }
}

/// <summary>A retired competition piece: made, it reports that competitions are gone, and does nothing else.</summary>
public abstract class RetiredCompetitionPiece : Component
{
    public const string k_deprecated = "Competition events are deprecated!";

    /// <summary>
    /// Derived pieces get the report by inheritance. One that overrides Awake has to call the base,
    /// or it would be made silently.
    /// </summary>
    protected override void Awake() => EngineLog.Error(k_deprecated);
}

public sealed class PuzzleEventMagicButton : RetiredCompetitionPiece
{
}

public sealed class QoBoostersController : RetiredCompetitionPiece
{
    public string[] boosterTemplateIds = [];
    public QoBoosterType selected;
}

public sealed class QoLeaderboardController : RetiredCompetitionPiece
{
    public const string PlayerName = "";
}

public sealed class QoScorePuzzleLevelController : RetiredCompetitionPiece
{
    public const int LifeCostPerPlay = 1;
    public const int k_gameOver = 2;

    /// <summary>
    /// Keys compare by ordinal, so ids differing in case are counted apart, here and in the start
    /// counts.
    /// </summary>
    public readonly Dictionary<string, int> objectCounts = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> objectCountsAtStart = new(StringComparer.Ordinal);
    public int puzzleState;

    /// <summary>
    /// True for the one state k_gameOver; a new piece starts at state 0 and so is not finished.
    /// </summary>
    public bool FinishedTheLevel => puzzleState == k_gameOver;
}

public sealed class Component_WUI_ModalCompetitionSetName : RetiredCompetitionPiece
{
}

public sealed class Component_WUI_ModalCompetitionEnter : RetiredCompetitionPiece
{
}

public sealed class Component_WUI_ModalStickyRewards : RetiredCompetitionPiece
{
    public float radius = 380f;
    public int result = -1;
}

public sealed class QoBoosterButton_View : RetiredCompetitionPiece
{
}

public sealed class QoScorePuzzleBannerView : RetiredCompetitionPiece
{
}

public sealed class CompetitionEventButton : RetiredCompetitionPiece
{
}

public sealed class Component_Competition_ScoreThreshold : RetiredCompetitionPiece
{
}

/// <summary>A leaderboard entry: a name and a score.</summary>
public sealed class QoLeaderboardItemVO
{
    public string name = "";
    /// <summary>
    /// Held as text, so ordering or adding scores would need parsing first.
    /// </summary>
    public string score = "";
}

/// <summary>A leaderboard row's labels and backgrounds (normal and the player's own).</summary>
public sealed class QoCompetitionLeaderboardItem_View : Component
{
    public UiLabel? nameLabel, scoreLabel;
    public SceneObject? normalBackground, playerBackground;
}

/// <summary>
/// The developer list's entries for the competition pieces that still work: each opens the piece on a panel of
/// its own over the current scene (closed with its close box).
/// </summary>
public static class CompetitionDevEntries
{
    /// <summary>
    /// These names are more than list labels: Open also uses the chosen one as the panel's object
    /// name and as the ending of its header term, such as "Script/DevCompetition_BoosterShop".
    /// Renaming one calls for a matching localization term.
    /// </summary>
    public const string k_boosterShop = "BoosterShop";
    public const string k_livesCounter = "LivesCounter";
    public const string k_leaderboard = "Leaderboard";
    public const string k_competitionReward = "CompetitionReward";
    public const string k_stickyReward = "StickyReward";
    public const string k_panelName = "CompetitionDevPanel";

    /// <summary>The entries the list shows, in order.</summary>
    public static readonly IReadOnlyList<string> Names = [k_boosterShop, k_livesCounter, k_leaderboard, k_competitionReward, k_stickyReward];

    /// <summary>
    /// The panel's width and height. Most content is laid out 40 from the left at the width less
    /// 80, so 480 wide with equal margins.
    /// </summary>
    private static readonly Vector2 k_size = new(560f, 380f);

    /// <summary>Opens the entry <paramref name="name"/> (one of <see cref="Names"/>) in <paramref name="host"/>'s scene; null for another name.</summary>
    public static Component? Open(GameHost host, string name)
    {
        // Tested before anything is created, so an unknown name leaves the scene as it was.
        if (!Names.Contains(name))
        {
            EngineLog.Warning("[dev] no competition entry named " + name);
            return null;
        }
        // Everything the entry creates hangs below this object, so destroying it removes backdrop,
        // panel and piece in one step.
        var root = new SceneObject(host, k_panelName);
        root.AddComponent(new UiCanvas { SortOrder = 40 });
        root.AddComponent(new UiPanel { Color = DialogTemplates.k_backdropColor }).SetStretch();
        var panel = new SceneObject(host, name, root);
        panel.AddComponent(new UiPanel { Color = DialogTemplates.k_panelColor, CornerRadius = 16f }).SetCentered(k_size.X, k_size.Y);
        UiLabel header = DialogTemplates.Header(host, panel, 28f, k_size.X);
        header.Text = ScriptLocalization.Get("Script/DevCompetition_" + name);
        DialogTemplates.CloseBox(host, panel, k_size.X).Clicked += _ => host.Destroy(root);
        // The last arm serves k_stickyReward, since other names were turned away above. A name
        // added to Names without an arm here would open the sticky reward.
        return name switch
        {
            k_boosterShop => BoosterShop(host, panel, root),
            k_livesCounter => Lives(host, panel),
            k_leaderboard => Leaderboard(host, panel),
            k_competitionReward => CompetitionReward(host, panel),
            _ => Sticky(host, panel),
        };
    }

    /// <summary>
    /// Makes a body-text label 30 high that takes no pointer hits, so it does not get in the way of
    /// a button or scroll view beneath it.
    /// </summary>
    private static UiLabel Text(GameHost host, SceneObject parent, string name, string text, float x, float y, float w, float size = 18f)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = size, Color = DialogTemplates.k_bodyColor, Wrap = true, RaycastTarget = false });
        label.SetRect(x, y, w, 30f);
        return label;
    }

    /// <summary>
    /// Gets the root as well as the panel because a purchase must close the whole entry. No
    /// transitioner is assigned, so the shop shows and hides by plain activation.
    /// </summary>
    private static Component_WUI_Modal_BoosterShop BoosterShop(GameHost host, SceneObject panel, SceneObject root)
    {
        var shop = panel.AddComponent<Component_WUI_Modal_BoosterShop>();
        // Makes an object that carries just a label, so that Show can switch the text through it.
        // The three headers share y 80 and the three descriptions y 120, which works because Show
        // leaves one of each active.
        SceneObject Part(string name, string term, float y)
        {
            var o = new SceneObject(host, name, panel);
            Text(host, o, "Label", ScriptLocalization.Get(term), 40f, y, k_size.X - 80f);
            return o;
        }
        shop.headerShovel = Part("headerShovel", "Script/Booster_Shovel_Title", 80f);
        shop.headerBomb = Part("headerBomb", "Script/Booster_Bomb_Title", 80f);
        shop.headerSwapper = Part("headerSwapper", "Script/Booster_Swapper_Title", 80f);
        shop.descriptionShovel = Part("descriptionShovel", "Script/Booster_Shovel_Desc", 120f);
        shop.descriptionBomb = Part("descriptionBomb", "Script/Booster_Bomb_Desc", 120f);
        shop.descriptionSwapper = Part("descriptionSwapper", "Script/Booster_Swapper_Desc", 120f);
        // The button knows only whether it sells one or a bundle; which booster is bought comes
        // from the type the shop was last shown with.
        UiButton Buy(string name, float x, bool bundle)
        {
            UiButton b = DialogTemplates.Button(host, panel, name, DialogTemplates.k_greenButtonColor, x, 220f, 200f, 56f);
            b.Text = ScriptLocalization.Get(bundle ? "Script/Booster_BuyFive" : "Script/Booster_BuyOne");
            b.Clicked += _ =>
            {
                if (bundle)
                {
                    shop.OnPurchaseBundleClicked();
                }
                else
                {
                    shop.OnPurchaseSingleClicked();
                }
                // Closing the shop deactivates the panel alone, and the backdrop would stay over
                // the scene; destroying the root removes both. It comes last, after the purchase
                // has used the shop.
                host.Destroy(root);
            };
            return b;
        }
        shop.shovelOne = Buy("shovelOne", 60f, false).SceneObject;
        shop.bombOne = Buy("bombOne", 60f, false).SceneObject;
        shop.swapperOne = Buy("swapperOne", 60f, false).SceneObject;
        shop.shovelBundle = Buy("shovelBundle", 300f, true).SceneObject;
        shop.bombBundle = Buy("bombBundle", 300f, true).SceneObject;
        shop.swapperBundle = Buy("swapperBundle", 300f, true).SceneObject;
        // The price labels sit 8 below the buttons, which end at 276. They start empty and must be
        // assigned before Show, which writes the prices.
        shop.labelCostOfOne = Text(host, panel, "labelCostOfOne", "", 60f, 284f, 200f);
        shop.labelCostOfBundle = Text(host, panel, "labelCostOfBundle", "", 300f, 284f, 200f);
        // The entry opens on the shovel; the bomb and swapper parts are built but inactive until
        // Show is called with their type.
        shop.Show(QoBoosterType.ShovelSelected);
        return shop;
    }

    private static Currency_Lives Lives(GameHost host, SceneObject panel)
    {
        var lives = panel.AddComponent<Currency_Lives>();
        new SceneObject(host, "Icon", panel).AddComponent(new UiImage { Sprite = "Icon_Currency_Life", RaycastTarget = false }).SetRect(200f, 140f, 64f, 64f);
        // Left empty here: the counter's own Update writes the number.
        lives.label = Text(host, panel, "Lives", "", 280f, 156f, 120f, 28f);
        return lives;
    }

    private static QoCompetitionLeaderboardModal Leaderboard(GameHost host, SceneObject panel)
    {
        var modal = panel.AddComponent<QoCompetitionLeaderboardModal>();
        var view = new SceneObject(host, "Scroll", panel);
        view.AddComponent<UiScrollView>().SetRect(40f, 80f, k_size.X - 80f, 260f);
        var content = new SceneObject(host, "Content", view);
        // Five rows at a pitch of 70 make 350, more than the view's height of 260, so the list can
        // scroll. The loop below must keep the same row count and pitch.
        content.AddComponent<UiRect>().SetRect(0f, 0f, k_size.X - 80f, 5 * 70f);
        for (int tier = 0; tier < 5; tier++)
        {
            var row = new SceneObject(host, "Reward_" + tier.ToString(CultureInfo.InvariantCulture), content);
            row.AddComponent(new UiPanel { Color = new Color(52, 60, 84), CornerRadius = 8f, RaycastTarget = false }).SetRect(0f, tier * 70f, k_size.X - 80f, 64f);
            var item = row.AddComponent<QoCompetitionLeaderboardRewardItem_View>();
            // The tier picks the row's place, its header term and its scroll window. The scroll
            // view is not assigned: Start finds it by walking up from the row over "Content" to
            // "Scroll".
            item.tier = tier;
            item.multiplier = Text(host, row, "Multiplier", ScriptLocalization.Get("Script/Competition_Dec_2017_Tier_" + Component_WUI_CompetitionWelcomeRewardItem.headerSpriteIds[tier]), 80f, 16f, 300f);
            var icon = new SceneObject(host, "Icon", row);
            icon.AddComponent(new UiImage { Sprite = "Chest_Wood_1", RaycastTarget = false }).SetRect(8f, 4f, 56f, 56f);
            item.icon = icon;
            // Comes after the tier and icon are set, as it lets Update begin switching the icon.
            item.Init();
        }
        modal.Show("");
        return modal;
    }

    private static Component_WUI_CompetitionWelcomeRewardItem CompetitionReward(GameHost host, SceneObject panel)
    {
        var entry = panel.AddComponent<Component_WUI_CompetitionWelcomeRewardItem>();
        entry.HeaderSprite = new SceneObject(host, "HeaderSprite", panel).AddComponent(new UiImage { Color = new Color(90, 120, 200), RaycastTarget = false });
        entry.HeaderSprite.SetRect(40f, 80f, k_size.X - 80f, 40f);
        // A child of the header image, so it moves and hides with it; its width of 460 leaves 10
        // on both sides of the 480-wide image.
        entry.HeaderLabel = Text(host, entry.HeaderSprite.SceneObject, "HeaderLabel", "", 10f, 6f, k_size.X - 100f);
        entry.rewardIcon = new SceneObject(host, "rewardIcon", panel).AddComponent(new UiImage { RaycastTarget = false });
        entry.rewardIcon.SetRect(60f, 150f, 96f, 96f);
        entry.rewardDescription = Text(host, panel, "rewardDescription", "", 180f, 160f, 320f);
        entry.itemCountText = Text(host, panel, "itemCountText", "", 180f, 200f, 320f);
        // Must follow the assignments above, since fields still null are skipped. It shows three
        // of the chest under the Diamond header; no arrow is assigned, so that step is passed
        // over.
        entry.InitForEventOver("Chest_Wood_2", 3, 1, 0);
        return entry;
    }

    private static Component_WUI_StickyRewards_Item Sticky(GameHost host, SceneObject panel)
    {
        var disc = panel.AddComponent<Component_WUI_StickyRewards_Item>();
        disc.highlight = new SceneObject(host, "highlight", panel);
        // The rays share the icon's centre, and at 200 against 110 they reach 45 past it on every
        // side.
        disc.highlight.AddComponent(new UiRays { Color = DialogTemplates.k_raysColor, RayCount = 14, RaycastTarget = false }).SetCentered(200f, 200f, 0f, 20f);
        disc.rewardIcon = new SceneObject(host, "rewardIcon", panel).AddComponent(new UiImage { RaycastTarget = false });
        disc.rewardIcon.SetCentered(110f, 110f, 0f, 20f);
        disc.SetRewardIcon("Egg_Crimson");
        // Set after the reward, so that a punch, if the icon has one, plays on the picture just
        // assigned.
        disc.SetHighlight(true);
        return disc;
    }
}
