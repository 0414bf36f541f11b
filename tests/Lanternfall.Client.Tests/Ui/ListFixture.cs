using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>
/// Builds a list in code the way a panel holds one: the list object, its view (with a clamped scroll view
/// without inertia, so drags move the content by exactly the pointer's movement), the content and the item
/// template, each a hit-testable image. The list is global <c>list</c> in Lua, and its three callbacks
/// record "show|hide|refresh id args..." there.
/// </summary>
public abstract class ListFixture : PanelFixture
{
    protected const string RecordCallbacks = """
        local function rec(kind) return function(self, item, ...) record(kind .. ' ' .. item.id .. table.concat({'', ...}, ' ')) end end
        local owner = {}
        list:setProxy(owner, 'onItemShow', rec('show'))
        list:setProxy(owner, 'onItemHide', rec('hide'))
        list:setProxy(owner, 'onItemRefresh', rec('refresh'))
        """;

    /// <summary>The list's top-left corner on screen, from the screen's top-left.</summary>
    protected const float ListX = 100f;

    protected const float ListY = 200f;

    /// <summary>Makes a list and lets <paramref name="setUp"/> set its fields before it initializes.</summary>
    protected UIList MakeList(float viewW, float viewH, float itemW, float itemH, Action<UIList>? setUp = null, bool record = true, Action<SceneObject>? template = null)
    {
        var root = Place("list", Canvas.Placement, ListX, ListY, viewW, viewH);
        root.SetShown(false);
        var view = Place("view", root.Placement, 0, 0, viewW, viewH);
        view.AttachComponent<Image>();
        var scroll = view.AttachComponent<ScrollView>();
        scroll.EdgeMode = ScrollEdgeMode.Hard;
        scroll.Inertia = false;
        var content = Place("content", view.Placement, 0, 0, viewW, viewH);
        scroll.Content = (UIRect)content.Placement;
        var item = Place("template", content.Placement, 0, 0, itemW, itemH);
        item.AttachComponent<Image>();
        template?.Invoke(item);
        var list = root.AttachComponent<UIList>();
        setUp?.Invoke(list);

        // Created inactive, as a panel is before it opens: the list initializes when it first becomes active.
        root.SetShown(true);
        Lua.SetGlobal("list", list);
        if (record)
        {
            Lua.DoString(RecordCallbacks);
        }

        return list;
    }

    protected static UIRect RectOf(SceneObject go) => (UIRect)go.Placement;

    /// <summary>Ids of the entries that hold an object, in order.</summary>
    protected static int[] Shown(UIList list) => list.getItemList().Where(i => i.go is not null).Select(i => i.id).ToArray();
}
