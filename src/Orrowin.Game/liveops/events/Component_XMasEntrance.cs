using System.Numerics;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.liveops.events;

/// <summary>
/// The Christmas entrance of the camp ("XMasEntrance_1"): its tap shows the time left with the button into the
/// Christmas map. The camp puts one up while the Christmas map's window is open, living as long as the window
/// has left; when its life timer runs out (also while the game was closed) it drops its extra loot in one loot
/// orb and dies.
/// </summary>
public sealed class Component_XMasEntrance : Component
{
    public const string k_entrancePrefab = "XMasEntrance_1";

    public DrawnObject? drawnObject;
    private LifeTimer? m_timer;
    private bool m_expired;

    /// <summary>The entrance's behaviour and its life timer on a board object (the object's creation hook).</summary>
    public static void AddTo(DrawnObject obj)
    {
        LifeTimer.AddTo(obj);
        if (!obj.IsDestroyed && !obj.IsIcon && obj.SceneObject.GetComponent<Component_XMasEntrance>() == null)
        {
            obj.SceneObject.AddComponent(new Component_XMasEntrance { drawnObject = obj });
        }
    }

    protected override void Start()
    {
        m_timer = drawnObject?.SceneObject.GetComponent<LifeTimer>();
        if (m_timer == null)
        {
            return;
        }
        if (m_timer.timerData != null && m_timer.IsExpired)
        {
            OnTimeExpired(m_timer);
            return;
        }
        m_timer.OnTimeExpired += OnTimeExpired;
    }

    protected override void OnDestroy()
    {
        if (m_timer != null)
        {
            m_timer.OnTimeExpired -= OnTimeExpired;
        }
    }

    /// <summary>
    /// The life timer ran out: the entrance starts dying and its extra loot comes out in one orb swooping to a free
    /// cell. An entrance that cannot die just now (held by the player) tries again every frame, so the loot never
    /// comes out of an entrance that lives on.
    /// </summary>
    public void OnTimeExpired(LifeTimer timer)
    {
        m_expired = true;
        TryEnd();
    }

    protected override void Update()
    {
        if (m_expired)
        {
            TryEnd();
        }
    }

    private void TryEnd()
    {
        if (drawnObject is not { IsDestroyed: false } obj || obj.IsDying)
        {
            m_expired = false;
            return;
        }
        if (!obj.TrySetToSetToDying(DeathReasonID.LifeTimedOut))
        {
            return;
        }
        m_expired = false;
        string lootId = obj.MatchDefinition?.ExtraLootID ?? "";
        if (lootId.Length == 0)
        {
            return;
        }
        if (LootAdsDefinition.Definitions.TryGetValue(lootId, out LootAdsDefinition? group) && group.RollNames() is { Count: > 0 } names)
        {
            DrawnObject.CreateLootOrbHoldingAt(names, obj.Position2D, CreateReason.TimeChest);
        }
        else
        {
            EngineLog.Error("不存在该 掉落组ID " + lootId + " 道具:" + obj.PrefabName);
        }
    }

    /// <summary>
    /// The camp's entrance while the Christmas map is open: none on the board yet puts one up near the middle of
    /// the view, its life the window's time left. Nothing outside the camp, with the window closed, or while an
    /// entrance stands.
    /// </summary>
    public static DrawnObject? EnsureInCamp(TimeSpan left)
    {
        if (left <= TimeSpan.Zero || !Game.InHomeCampArea || !board.Board.Exists)
        {
            return null;
        }
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.PrefabName == k_entrancePrefab && !o.IsDestroyed && !o.IsIcon)
            {
                return null;
            }
        }
        Vector2 centre = shell.camera.CameraManager.Instance is { } camera
            ? new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y)
            : new Vector2(board.Board.Instance!.CenterX, board.Board.Instance.CenterY);
        DrawnObject? entrance = DrawnObject.CreateInFreeCell(k_entrancePrefab, centre, false, CreateReason.Default);
        if (entrance?.SceneObject.GetComponent<LifeTimer>() is not { } life)
        {
            EngineLog.Warning("[XMas] no room in the camp for the entrance");
            return entrance;
        }
        life.Clear();
        life.StartCoolDown(Math.Ceiling(left.TotalSeconds), false);
        EngineLog.Log("[XMas] the entrance stands for " + (long)Math.Ceiling(left.TotalSeconds) + " s");
        return entrance;
    }
}
