using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.shell;

namespace Orrowin.Desktop;

/// <summary>
/// Answers the terms notice and the advertising consent at the first start of a run no one clicks through (a run
/// of a fixed number of frames, a windowless one): it presses the dialogs' own buttons as they come up, until the
/// data-policy service has booted; then it goes.
/// </summary>
public sealed class DataPolicyAutoAnswer : Component
{
    public const string k_accept = "accept";
    public const string k_decline = "decline";
    public const string k_ask = "ask";

    /// <summary>Whether the consent is declined (else agreed to).</summary>
    public bool Decline { get; set; }

    public static void Install(GameHost host, bool decline)
    {
        var obj = new SceneObject(host, "DataPolicyAutoAnswer");
        obj.KeepAcrossScenes();
        obj.AddComponent(new DataPolicyAutoAnswer { Decline = decline });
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
        Console.WriteLine("[consent] pressed " + name);
        button.Click();
        return true;
    }
}
