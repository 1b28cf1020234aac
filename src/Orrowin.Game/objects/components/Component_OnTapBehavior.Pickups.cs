using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.eggbank;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;

namespace Orrowin.objects.components;

// Tap scripts of the pick-ups: coins, stone, gems, energy and points fly to their counter and credit there.
// A pick-up that credits a saved total is spent as it credits, and the total is saved in one write with the
// board that no longer holds it: a kill at any moment keeps either both or neither.
public partial class Component_OnTapBehavior
{
    public const string k_coinsFullTip = "Tip_CoinsFull";
    public const string k_stoneFullTip = "Tip_StoneFull";
    public const string k_stoneCollectedTip = "Tip_StoneCollected";

    /// <summary>A coin pick-up: unless the wallet is full or the overflow has no room, it flies to the coins bar and credits there.</summary>
    public void CustomCall_EmblemTapped()
    {
        if (m_drawnObject is { } obj && !WalletFull(obj, CurrencyID.Emblems) && RoomForOverflow(obj, CurrencyID.Emblems))
        {
            FlyToBar(obj, CurrencyID.Emblems, PickupComponent.For<Component_MagicEmblem>(obj).Event_EmblemHitUI, "");
        }
    }

    /// <summary>A stone pick-up, as a coin, to the stone bar.</summary>
    public void CustomCall_StoneTapped()
    {
        if (m_drawnObject is { } obj && !WalletFull(obj, CurrencyID.Stone) && RoomForOverflow(obj, CurrencyID.Stone))
        {
            FlyToBar(obj, CurrencyID.Stone, PickupComponent.For<Component_Stone>(obj).Event_StoneHitUI, "");
            ObjectPlay.ShowGameTip(k_stoneCollectedTip);
        }
    }

    /// <summary>A gem pick-up flies to the gems bar.</summary>
    public void CustomCall_PremiumTapped()
    {
        if (m_drawnObject is { } obj)
        {
            FlyToBar(obj, CurrencyID.Premium, PickupComponent.For<Component_PremiumCurrency>(obj).Event_PremiumCurrencyHitUI, "!");
        }
    }

    /// <summary>An energy pick-up, as a coin, to the energy bar: what the bar cannot take comes back as an energy object.</summary>
    public void CustomCall_EnergyTapped()
    {
        if (m_drawnObject is { } obj && !WalletFull(obj, CurrencyID.Energy) && RoomForOverflow(obj, CurrencyID.Energy))
        {
            FlyToBar(obj, CurrencyID.Energy, PickupComponent.For<Component_Energy>(obj).Event_EnergyHitUI, "");
        }
    }

    /// <summary>A points pick-up credits its points at once and flies to the score.</summary>
    public void CustomCall_PointsTapped()
    {
        if (m_drawnObject is not { } obj)
        {
            return;
        }
        PickupComponent.For<Component_PointsObject>(obj).Event_PointsHitUI();
        obj.MarkSpent();
        ObjectPlay.SaveGrantWithBoard();
        obj.Deselect();
        Vector3 start = obj.DrawnObjectPosition;
        obj.TryFlyToUIAtScreenLocation(() => GuiManager.PointsFlyTarget() is { } target ? GuiManager.GetWorldPositionOfGUI(target) : start, null);
        Flasher.FlashWhite(obj.SceneObject);
    }

    public const string k_jeweledEggCoinHigh = "Magic_Coin_5_Root";
    public const string k_jeweledEggCoinLow = "Magic_Coin_4_Root";

    /// <summary>Whether the jewelled egg of the last tap went into the egg bank.</summary>
    public bool _actionSuccess;

    /// <summary>
    /// A jewelled egg: into the egg bank with a coin beside it, or, with a full bank, its sell value in coins.
    /// The egg is granted and consumed in one step: it is marked spent at once (never saved again) and the bank,
    /// the wallet and the board are saved together, then it flies to the bank's button.
    /// </summary>
    public void CustomCall_JeweledEggTapped()
    {
        if (m_drawnObject is not { IsSpent: false } obj || obj.MatchDefinition is not { } def)
        {
            return;
        }
        bool added = _actionSuccess = QoEggBankManager.AddEgg(def);
        obj.MarkSpent();
        obj.Deselect();
        Vector3 start = obj.DrawnObjectPosition;
        obj.TryFlyToUIAtScreenLocation(() => EggBankTarget(start), () => OnJeweledEggReachedUI(obj, added));
        Flasher.FlashWhite(obj.SceneObject);
        ObjectPlay.SendEggBankEvent("collect", def.PrefabName, obj.m_guid);
        if (added)
        {
            DrawnObject.CreateAtPointAndSwoopToFreeCell(Globals.CoinFlip() ? k_jeweledEggCoinHigh : k_jeweledEggCoinLow, obj.DrawnPosition2D, CreateReason.JeweledEggTapped);
        }
        else
        {
            Currencies.Credit(CurrencyID.Emblems, def.GetSellValue(false), EnumEconEarnType.COLLECT, obj);
        }
        ObjectPlay.SaveGrantWithBoard();
    }

    /// <summary>The egg at the bank's button: gone when it went in; bounced off (and gone) when the bank was full.</summary>
    private static void OnJeweledEggReachedUI(DrawnObject obj, bool added)
    {
        QoEggBankManager.ConfirmUpdate();
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(added ? (QoEggBankManager.IsFull ? audio.JeweledEggCollectedFinal : audio.JeweledEggCollected) : audio.JeweledEggBounce);
        }
        if (!added)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Script.EggBank_HUD_Full, InfoTextColorID.Red, obj);
            Orrowin.levels.hud.InLevel_UIEventHandler.Current?.EggBankButton?.ShowFullStatus();
        }
        // The bank's button lights up as the egg goes in, or shakes it off when full.
        Globals.CreateUIParticles(added ? PrefabDB.kPrefabName_JeweledEggHudHitFX : PrefabDB.kPrefabName_EggBankHudBounceFX, GuiManager.EggBankFlyTarget());
        obj.TrySetToSetToDying(DeathReasonID.ReachedTarget, true);
    }

    /// <summary>Where a jewelled egg flies: the egg bank's button, else the coins bar.</summary>
    private static Vector3 EggBankTarget(Vector3 start) =>
        GuiManager.EggBankFlyTarget() is { } button ? GuiManager.GetWorldPositionOfGUI(button)
        : CurrencyPickup.BarIconWorldPosition(CurrencyID.Emblems) is { } icon ? new Vector3(icon, start.Z) : start;

    public const string k_energyFullTerm = "Script/Dialog_Energy_Full";

    /// <summary>The wallet is at its cap: the full text in red and, for coins and stone, the tip; the pick-up stays.</summary>
    private static bool WalletFull(DrawnObject obj, CurrencyID currency)
    {
        if (!Currencies.IsFull(currency))
        {
            return false;
        }
        if (currency == CurrencyID.Energy)
        {
            FloatingText.CreateInfoText(ScriptLocalization.Get(k_energyFullTerm), InfoTextColorID.Red, obj);
            return true;
        }
        bool coins = currency == CurrencyID.Emblems;
        FloatingText.CreateInfoText(coins ? ScriptLocalization.Script.Storage_CoinsFull : ScriptLocalization.Script.Storage_StoneFull, InfoTextColorID.Red, obj);
        ObjectPlay.ShowGameTip(coins ? k_coinsFullTip : k_stoneFullTip);
        return true;
    }

    /// <summary>An overflow has to land on the board: with at most 2 empty living cells it cannot, and the pick-up stays.</summary>
    private static bool RoomForOverflow(DrawnObject obj, CurrencyID currency)
    {
        if (PickupComponent.AmountOf(obj) <= Currencies.GetNumOfLeftToFill(currency) || !Board.Exists || !Board.Instance!.BoardTooFullForCount(2))
        {
            return true;
        }
        FloatingText.CreateInfoText(ScriptLocalization.Script.Info_NeedMoreSpace, InfoTextColorID.Red, obj);
        return false;
    }

    private static void FlyToBar(DrawnObject obj, CurrencyID currency, Action credit, string suffix)
    {
        obj.Deselect();
        Vector3 start = obj.DrawnObjectPosition;
        obj.TryFlyToUIAtScreenLocation(() => CurrencyPickup.BarIconWorldPosition(currency) is { } icon ? new Vector3(icon, start.Z) : start, () =>
        {
            obj.MarkSpent();
            credit();
            obj.TrySetToSetToDying(DeathReasonID.ReachedTarget, true);
            ObjectPlay.SaveGrantWithBoard();
        });
        Flasher.FlashWhite(obj.SceneObject);
        string amount = currency == CurrencyID.Energy
            ? PickupComponent.StrengthOf(obj).ToString(CultureInfo.InvariantCulture)
            : PickupComponent.AmountOf(obj).ToString(CultureInfo.InvariantCulture);
        FloatingText.CreateCurrencyFloatingText("+" + amount + suffix, currency, start, obj.MatchDefinition?.ItemLevel ?? 1);
    }
}

// Tap scripts of pick-ups that pay a single coin or celebrate.
public partial class Component_OnTapBehavior
{
    /// <summary>
    /// An event currency pick-up: in the camp it pays one coin whatever its worth; elsewhere its points go to
    /// the running event, and without an event it does nothing.
    /// </summary>
    public void CustomCall_EventCurrencyTapped()
    {
        if (m_drawnObject is not { } obj)
        {
            return;
        }
        if (ObjectPlay.IsInHomeArea())
        {
            AwardSingleCoin();
            return;
        }
        s_eventCurrencyTapped(obj);
    }

    /// <summary>
    /// Where an event currency pick-up's points go outside the camp: the live events add them to the running
    /// event's bar; with no event running the pick-up stays as it is.
    /// </summary>
    public static Action<DrawnObject> s_eventCurrencyTapped { get => s_eventCurrencyTappedHook.Value; set => s_eventCurrencyTappedHook.Value = value; }
    private static readonly Hook<Action<DrawnObject>> s_eventCurrencyTappedHook = new("Component_OnTapBehavior.s_eventCurrencyTapped");

    /// <summary>One coin for the tap: it flies to the coins bar; a full wallet says so and the pick-up stays.</summary>
    public void AwardSingleCoin()
    {
        if (m_drawnObject is not { } obj || WalletFull(obj, CurrencyID.Emblems))
        {
            return;
        }
        Currencies.Credit(CurrencyID.Emblems, 1, EnumEconEarnType.COLLECT, obj);
        obj.MarkSpent();
        ObjectPlay.SaveGrantWithBoard();
        obj.Deselect();
        Vector3 start = obj.DrawnObjectPosition;
        obj.TryFlyToUIAtScreenLocation(() => CurrencyPickup.BarIconWorldPosition(CurrencyID.Emblems) is { } icon ? new Vector3(icon, start.Z) : start,
            () => obj.TrySetToSetToDying(DeathReasonID.ReachedTarget, true));
        Flasher.FlashWhite(obj.SceneObject);
        FloatingText.CreateCurrencyFloatingText("+1", CurrencyID.Emblems, start, obj.MatchDefinition?.ItemLevel ?? 1);
    }

    /// <summary>A mystery egg: the camera goes to it with a shake and a fanfare, and fireworks a moment later.</summary>
    public void CustomCall_MysteryEggTapped()
    {
        if (m_drawnObject is not { } obj)
        {
            return;
        }
        Tween.ShakeCamera_VerticalImpact();
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_LevelComplete_5);
        }
        Vector2 at = obj.DrawnPosition2D;
        CameraManager.Instance?.CenterAt(at.X, at.Y);
        if (levels.hud.InLevel_UIEventHandler.Current?.QoCinematicController is { } cinematic && CameraManager.Instance is { } camera
            && cinematic.TryStartCinematic(new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y, 0f), null, false, 1f, 2.5f))
        {
            cinematic.EndCinematic(1.5f);
        }
        Globals.WaitThenDo(1f, static () => Globals.PlayFireworks(2));
        Tween.ShakeCamera_VerticalImpact();
    }
}
