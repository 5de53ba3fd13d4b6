using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>The tap buttons of a model's page: to her second page and back, remembered for the next visit.</summary>
public sealed class CollectionTap : Component
{
    PageScrollRect? Pager => Engine.FindNode("Scroll View")?.GetComponent<PageScrollRect>();

    public void Right()
    {
        var data = SingleInstance.Live(CollectionData.instance);
        if (data != null) data.pageIndex = PageScrollRect.SECOND_PAGE;
        Pager?.TapRight();
    }

    public void Left()
    {
        var data = SingleInstance.Live(CollectionData.instance);
        if (data != null) data.pageIndex = 0;
        Pager?.TapLeft();
    }
}
