using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;
using Orrowin.ui;

namespace Orrowin.objects.components;

/// <summary>
/// An object (a temple) that can be upgraded straight to the next object of its chain for gems: a tap shows
/// its upgrade button, the button asks for confirmation, and a confirmed upgrade replaces the object after
/// the temple's 5-second effect (or at once for a direct one). The price is the object's strength. The gems
/// are charged only once the replacement stands; any failure clears the upgrading mark.
/// </summary>
public sealed class DirectUpgradeObject : Component
{
    public const string k_buttonTemplate = "WUI_InWorld_DirectUpgrade";
    public const string k_templeEffect = "TempleFX";
    public const float k_templeEffectSeconds = 5f;

    public DrawnObject? m_drawnObject;
    public Component_WUI_DirectUpgrade? m_directUpgradeUI;
    public bool _isTempleUpgrading;

    /// <summary>Upgrades at once without the temple effect.</summary>
    public bool direct;

    /// <summary>The replacement made by the last upgrade.</summary>
    public DrawnObject? Upgraded { get; private set; }

    public int Price => (int)(m_drawnObject?.MatchDefinition?.Strength ?? 0f);

    public MatchObjectDefinition? NextDefinition =>
        m_drawnObject?.MatchDefinition is { ChainObj: { } chain } def ? chain.GetNextAfter(def) : null;

    public static DirectUpgradeObject? GetOrAdd(DrawnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }
        DirectUpgradeObject? c = obj.SceneObject.GetComponent<DirectUpgradeObject>();
        if (c == null)
        {
            c = obj.SceneObject.AddComponent(new DirectUpgradeObject { m_drawnObject = obj });
            c.CreateButton();
        }
        return c;
    }

    /// <summary>The shared upgrade button, hidden, following the object one unit above it.</summary>
    private void CreateButton()
    {
        if (m_drawnObject is not { IsDestroyed: false } obj || PrefabDB.GetPrefab(Component_WUI_DirectUpgrade.k_template) is not { } prefab)
        {
            return;
        }
        SceneObject ui = prefab.Instantiate();
        m_directUpgradeUI = ui.GetComponent<Component_WUI_DirectUpgrade>();
        if (m_directUpgradeUI == null)
        {
            ui.Destroy();
            return;
        }
        m_directUpgradeUI.SetTarget(new Vector3(0f, 1f, 0f), obj.SceneObject);
        ui.SetActive(false);
    }

    public Component_WUI_DirectUpgrade? GetDirectUpgradeUI() => m_directUpgradeUI;

    /// <summary>The tap shows the button, or hides it when it shows.</summary>
    public void ToggleButton()
    {
        if (m_directUpgradeUI is { IsDestroyed: false } button && NextDefinition != null)
        {
            // The price as it stands now: the object's strength.
            button.Init(Price);
            button.SceneObject.SetActive(!button.SceneObject.ActiveSelf);
        }
    }

    private void HideButton()
    {
        if (m_directUpgradeUI is { IsDestroyed: false } button)
        {
            button.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (m_directUpgradeUI is { IsDestroyed: false } button)
        {
            button.SceneObject.Host.Destroy(button.SceneObject);
        }
    }

    public void OnUpgradeClicked()
    {
        if (_isTempleUpgrading || m_drawnObject == null)
        {
            return;
        }
        MatchObjectDefinition? next = NextDefinition;
        if (next == null)
        {
            HideButton();
            return;
        }
        MatchObjectDefinition from = m_drawnObject.MatchDefinition ?? next;
        (MatchObjectDefinition? bonus, int bonusQuantity) = BonusOf(next);
        PopupManager.Show(new ModalUpgradeConfirmDefinition(from, next, bonus, bonusQuantity, Price, () => Confirmed(next), HideButton), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// What the upgraded object yields: the default item of its nearby-spawn table, its spawn charges per
    /// cycle times its least spawn count per pulse (one pulse's count when it has no charges).
    /// </summary>
    public static (MatchObjectDefinition? Bonus, int Quantity) BonusOf(MatchObjectDefinition next)
    {
        if (next.SpawnDefinition is not { } spawn || spawn._spawnNearby_LootTableRef?.LootTable?.DefaultDrop is not { Length: > 0 } drop
            || !MatchObjectDefinition.Definitions.TryGetValue(drop, out MatchObjectDefinition? bonus))
        {
            return (null, 0);
        }
        int perPulse = Math.Max(0, spawn.SpawnCountPerPulse.Min);
        return (bonus, spawn.SpawnCycleCharges > 0 ? spawn.SpawnCycleCharges * perPulse : perPulse);
    }

    private void Confirmed(MatchObjectDefinition next)
    {
        if (!Currencies.CanAfford(CurrencyID.Premium, Price))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false, false);
            return;
        }
        HideButton();
        if (!direct)
        {
            _isTempleUpgrading = true;
            if (m_drawnObject != null)
            {
                FeatureEffects.Play(k_templeEffect, m_drawnObject.Position2D, new Color(190, 170, 255), 40, k_templeEffectSeconds, 0.8f);
            }
        }
        if (AudioManager.Instance is { } audio && m_drawnObject != null)
        {
            audio.PlayAt(audio.SFX_TempleUpgrade, new Vector3(m_drawnObject.Position2D, 0f), 1.3f);
        }
        if (direct)
        {
            Upgrade(next);
        }
        else
        {
            SceneAttachment.AttachRoutine(UpgradeTempleAfterDelay(next));
        }
    }

    private IEnumerator UpgradeTempleAfterDelay(MatchObjectDefinition next)
    {
        float waited = 0f;
        while (waited < k_templeEffectSeconds)
        {
            yield return null;
            waited += GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : k_templeEffectSeconds;
        }
        Upgrade(next);
    }

    /// <summary>Replaces the object when the replacement fits and the price can still be paid, then charges it.</summary>
    public DrawnObject? Upgrade(MatchObjectDefinition next)
    {
        try
        {
            DrawnObject? obj = m_drawnObject;
            if (obj == null || obj.IsDestroyed)
            {
                return null;
            }
            int price = Price;
            if (!Currencies.CanAfford(CurrencyID.Premium, price))
            {
                GuiManager.ErrorMessage("The upgrade of " + obj.PrefabName + " was not paid: " + price + " " + CurrencyID.Premium + " are no longer there");
                return null;
            }
            if (next.WidthInTiles > obj.Definition.WidthInTiles || next.HeightInTiles > obj.Definition.HeightInTiles)
            {
                GuiManager.ErrorMessage("The upgrade of " + obj.PrefabName + " to " + next.PrefabName + " needs more room than it stands on; nothing is charged");
                return null;
            }
            MatchObjectDefinition? from = obj.MatchDefinition;
            DrawnObject? made = obj.DestroyAndReplaceWith(next, false);
            if (made == null)
            {
                return null;
            }
            Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.UNLOCK, from);
            Upgraded = made;
            Vector3 at = new(made.Position2D, -1f);
            ParticleManager.CreateFromPrefab("ParticleRoot_OpenChest2").Transform.Position = at;
            ParticleManager.CreateFromPrefab("ParticleRoot_EarthImpact").Transform.Position = at;
            if (AudioManager.Instance is { } audio)
            {
                audio.PlayAt(audio.SFX_StarImpact, at);
            }
            Tween.ShakeCamera(0.15f, 0.4f);
            return made;
        }
        finally
        {
            _isTempleUpgrading = false;
        }
    }
}
