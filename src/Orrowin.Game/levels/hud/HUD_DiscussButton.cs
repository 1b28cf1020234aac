using Orrowin.Engine;
using Orrowin.ui.dialogs;

namespace Orrowin.levels.hud;

// The camp's discuss button.
public sealed partial class InLevel_UIEventHandler
{
    public Discuss_Button? DiscussButton { get; private set; }

    private void BuildSmallWidgets(GameHost host, SceneObject root)
    {
        DiscussButton = Discuss_Button.Create(host, root);
    }
}
