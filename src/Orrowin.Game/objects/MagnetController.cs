using System.Collections;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.mover;

namespace Orrowin.objects;

/// <summary>
/// The magnet (the black hole in the player's texts): with one object selected it pulls every other object
/// of the same kind into the free places nearest to it, one object per frame, so that they can be merged.
/// The first use explains it in a dialog.
/// </summary>
public static class MagnetController
{
    public const string k_tipsDialog = "ModalDialogBlackHoleTips";
    public const int k_frozenFramesAfterPull = 120;

    /// <summary>Starts a magnet run for the selected object, resumed once per frame.</summary>
    public static void Start(DrawnObject selected) => SceneAttachment.AttachRoutine(Magnet(selected));

    public static IEnumerator Magnet(DrawnObject selected)
    {
        if (selected.IsInactivation)
        {
            yield break;
        }
        if (!Game.BlackHoleTipsSeen)
        {
            bool closed = false;
            void Seen()
            {
                closed = true;
                Game.BlackHoleTipsSeen = true;
            }
            ModalDialogDefinition tips = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/BlackHoleTips_Title"),
                ScriptLocalization.Get("Script/BlackHoleTips_Body"), ScriptLocalization.Script.Button_Okay, true, null, false, Seen, Seen);
            PopupManager.Show(tips, PopupAdditionMode.STACK);
            while (!closed)
            {
                yield return null;
            }
        }
        if (selected.IsDestroyed || selected.MatchDefinition is not { CanDisplayMagNet: true } || !Board.Exists || selected.m_metaCell?.Anchor is not { } anchor)
        {
            yield break;
        }
        EngineLog.Log("使用黑洞");
        List<DrawnObject> pulled = Pullable(selected);
        if (pulled.Count <= 1)
        {
            yield break;
        }
        pulled.Remove(selected);
        IEnumerator<MetaCell?> targets = Board.Instance!.MagnetDrawnObject(anchor, selected.Definition, pulled).GetEnumerator();
        try
        {
            while (targets.MoveNext())
            {
                if (targets.Current is not { } place || pulled.Count == 0)
                {
                    if (pulled.Count == 0)
                    {
                        break;
                    }
                    continue;
                }
                DrawnObject next = pulled[^1];
                pulled.RemoveAt(pulled.Count - 1);
                BeAttractedBy(next, place);
                if (pulled.Count == 0)
                {
                    break;
                }
                yield return null;
            }
        }
        finally
        {
            targets.Dispose();
            foreach (DrawnObject left in pulled)
            {
                left._InMagnetStatus = false;
            }
        }
    }

    /// <summary>The board objects of the selected one's kind that may move: not carried, matching, leaving, dead, a picture or a keyhole.</summary>
    public static List<DrawnObject> Pullable(DrawnObject selected)
    {
        IBoardObjectDefinition kind = selected.OriginalDefinition ?? selected.Definition;
        var list = new List<DrawnObject>();
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects())
        {
            if (!ReferenceEquals(o.OriginalDefinition ?? o.Definition, kind) || o.IsDestroyed || o.Dead || o.IsInactivation)
            {
                continue;
            }
            if (o.State is MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedForMatchRecheck or MatchStateID.Matching
                or MatchStateID.FlyingToUI or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
            {
                continue;
            }
            list.Add(o);
        }
        return list;
    }

    /// <summary>The object lets go of the magnet, takes the place and drops into it; one that started matching or dying stays.</summary>
    public static void BeAttractedBy(DrawnObject obj, MetaCell place)
    {
        obj._InMagnetStatus = false;
        if (obj.IsDestroyed || obj.Dead || obj.State is MatchStateID.ReservedForMatch or MatchStateID.ReservedForMatchRecheck or MatchStateID.Matching
            or MatchStateID.Dying or MatchStateID.Death)
        {
            return;
        }
        Vector2 from = obj.Position2D;
        obj.OccupyMetaCell(place);
        obj.SetRootPosition(place.Center);
        ObjectAnim.PlayDropFromCarry(obj, from);
        obj.Freeze(k_frozenFramesAfterPull);
    }
}
