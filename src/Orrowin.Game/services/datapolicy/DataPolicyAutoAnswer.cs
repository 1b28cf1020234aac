using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.services.datapolicy;

/// <summary>Who answers the terms notice and the advertising consent at a first start.</summary>
public enum DataPolicyAnswers
{
    /// <summary>The player, through the dialogs.</summary>
    Player,
    /// <summary>The start itself: the notice accepted, the consent agreed to.</summary>
    Accept,
    /// <summary>The start itself: the notice accepted, the consent declined.</summary>
    Decline,
}

/// <summary>
/// Answers the terms notice and the advertising consent of a start no one clicks through (one that plays by itself,
/// a run of a fixed number of frames, a windowless one): it presses the dialogs' own buttons as they come up, until
/// the data-policy service has announced its boot; then it goes.
/// </summary>
public sealed class DataPolicyAutoAnswer : Component
{
    public const string k_objectName = "DataPolicyAutoAnswer";

    /// <summary>Whether the consent is declined (else agreed to).</summary>
    public bool Decline { get; set; }

    public static void Install(GameHost host, DataPolicyAnswers answers)
    {
        if (answers == DataPolicyAnswers.Player)
        {
            return;
        }
        var obj = new SceneObject(host, k_objectName);
        obj.KeepAcrossScenes();
        obj.AddComponent(new DataPolicyAutoAnswer { Decline = answers == DataPolicyAnswers.Decline });
    }

    protected override void Update()
    {
        if (QoApp.DataPolicyBootComplete)
        {
            SceneObject.Destroy();
            return;
        }
        if (Press("Notice_AcceptButton"))
        {
            return;
        }
        Press(Decline ? "Consent_DenyButton" : "Consent_AcceptButton");
    }

    private bool Press(string name)
    {
        if (Host.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy) is not { } button)
        {
            return false;
        }
        EngineLog.Log("[consent] answered by the start itself: " + name);
        button.Click();
        return true;
    }
}
