using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

/// <summary>
/// The question a trash can asks before it destroys the object dropped into it: the object shown, yes or no.
/// <see cref="callBack"/> gets the answer exactly once: true for yes, false for no or for the dialog closed
/// any other way.
/// </summary>
public sealed class TrashConfirmDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalDialogDestructionItem";

    public Action<bool>? callBack;
    public MatchObjectDefinition? FocalObjectDefinition;
    public string timerId;
    private bool m_answered;

    public TrashConfirmDefinition(Action<bool> result, MatchObjectDefinition? item, string timerId) : base(k_template)
    {
        callBack = result;
        FocalObjectDefinition = item;
        this.timerId = timerId ?? "";
    }

    /// <summary>Hands the answer over, once.</summary>
    public void Answer(bool yes)
    {
        if (m_answered)
        {
            return;
        }
        m_answered = true;
        callBack?.Invoke(yes);
    }

    /// <summary>The plain two-button dialog that asks the question, its buttons and its close answering it.</summary>
    public ModalGeneric2ButtonDefinition AsPlainDialog()
    {
        var plain = (ModalGeneric2ButtonDefinition)ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Script/DestructionItemInfo_6"),
            ScriptLocalization.Get("Script/DestructionItemInfo_2"), ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel,
            () => Answer(true), () => Answer(false), () => Answer(false), CloseWithExternalTap, ObscureScreen);
        plain.SetFocalObject(FocalObjectDefinition, false);
        plain.PrefabName = k_template;
        return plain;
    }
}

/// <summary>The trash can's question: the plain two-button dialog filled from a <see cref="TrashConfirmDefinition"/>.</summary>
public sealed class Component_WUI_TrashConfirm : Component_WUI_ModalDialog2ButtonPlain
{
    public override void InitFromDefinition(ModalDialogDefinition definition) =>
        base.InitFromDefinition(definition is TrashConfirmDefinition trash ? trash.AsPlainDialog() : definition);
}
