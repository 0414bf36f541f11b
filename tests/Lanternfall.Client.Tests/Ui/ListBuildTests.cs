/*
 * Checks which entries of a virtual list get a cell, both for a list loaded from a panel document
 * and for one assembled by a Lua script. In both, the script sets a proxy whose onItemShow handler
 * records the cells as they are filled, adds the items and calls refresh; the test then compares
 * the recorded calls with positions worked out from cell size, spacing and padding. The records
 * gather until TakeCalls reads them, so a test takes the early ones away before it checks a later
 * step.
 */
using System.Numerics;
using Lanternfall.Client.UI;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.UI;

/// <summary>A list made from a panel document, and one a script builds object by object.</summary>
public sealed class ListBuildTests : PanelFixture
{
    /// <summary>
    /// The numbers here fix the expected values in the test. Cells are 300 x 50 in a list 320 wide,
    /// so centring leaves 10 at the left, and rows repeat every 50 + 4 = 54 pixels from a top
    /// padding of 6. The scroll view refers to its content by the id "content", not by its path.
    /// </summary>
    private const string PanelJson = """
        {
          "format": 1,
          "name": "ListPanel",
          "objects": [
            {
              "name": "Panel",
              "rect": { "anchorLow": [0, 0], "anchorHigh": [1, 1], "extent": [0, 0] },
              "components": [ { "type": "CUIBase" } ],
              "children": [
                {
                  "name": "List",
                  "rect": { "anchorLow": [0, 1], "anchorHigh": [0, 1], "pivot": [0, 1], "anchorOffset": [100, -200], "extent": [320, 200] },
                  "components": [
                    { "type": "UIList", "settings": { "direction": "Vertical", "align": "Center", "spacing": [0, 4], "padding": [0, 0, 6, 6], "maxSize": 50 } }
                  ],
                  "children": [
                    {
                      "name": "View",
                      "rect": { "anchorLow": [0, 1], "anchorHigh": [0, 1], "pivot": [0, 1], "extent": [320, 200] },
                      "components": [
                        { "type": "Image" },
                        { "type": "ScrollView", "settings": { "content": "#content", "edgeMode": "Hard", "inertia": false } }
                      ],
                      "children": [
                        {
                          "name": "Content",
                          "id": "content",
                          "rect": { "anchorLow": [0, 1], "anchorHigh": [0, 1], "pivot": [0, 1], "extent": [320, 200] },
                          "children": [
                            {
                              "name": "Entry",
                              "rect": { "anchorLow": [0, 1], "anchorHigh": [0, 1], "pivot": [0, 1], "extent": [300, 50] },
                              "components": [ { "type": "Image" }, { "type": "UIButton" } ],
                              "children": [
                                { "name": "Label", "rect": { "anchorLow": [0, 0], "anchorHigh": [1, 1], "extent": [0, 0] }, "components": [ { "type": "Text" } ] }
                              ]
                            }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void APanelDocumentMakesAListThatAScriptFillsAndAFingerScrolls()
    {
        var panel = DocumentLoader.LoadPanel(DocumentJson.Parse(PanelJson, "ListPanel"), Canvas.Placement);
        Lua.SetGlobal("panel", panel);
        // Sixty entries go into a list that holds at most 50, so the first ten fall out. The
        // handler writes the name into the cell's label and records the item's id.
        Lua.DoString("""
            list = panel:FindComponentBelow('UIList')
            list:setProxy({}, 'onItemShow', function(self, item, name)
                item.go:FindComponentBelow('Text').text = name
                record('show ' .. item.id)
            end)
            for i = 0, 59 do list:addItem('entry ' .. i) end
            list:refresh(false)
            """);
        var list = panel.FindComponentBelow<UIList>()!;

        // The settings of the document: centred cells, the vertical gap and padding, at most 50 entries.
        Assert.Equal(UIList.Align.Center, list.align);
        Assert.Equal(50, list.getItemCount());
        // Ids are not renumbered when old entries drop out: the item now at index 0 still has id
        // 10.
        Assert.Equal(10, list.getItemList()[0].id);
        Assert.Equal(new Vector2(10, 6), new Vector2(list.getItem(0).x, list.getItem(0).y));
        // Fifty rows of 54 plus 6 + 6 of padding, less the gap that the last row does not have,
        // make 2,708.
        Assert.Equal(new Vector2(320, (50 * 54) + 12 - 4), list.RectContent!.Rect.Size);
        // Rows start at y 6, 60, 114 and 168 inside the 200 pixel view; the fifth would start at
        // 222, below it.
        Assert.Equal(["entry 10", "entry 11", "entry 12", "entry 13"], Labels(list));
        TakeCalls();
        Frames(1);

        // Dragged on an entry (a button) up by 112 pixels: rows 0 and 1 (y 6 and 60) leave, rows 4 and 5 come.
        Drag(FromTop(250, 380), FromTop(250, 268));

        // The view now covers y 112 to 312. Row 1 ended at 110, row 5 starts at 276 and row 6
        // would start at 330.
        Assert.Equal(["entry 12", "entry 13", "entry 14", "entry 15"], Labels(list));
        // Rows 2 and 3 stayed in view and kept their cells, so the handler ran for the two new
        // rows alone.
        Assert.Equal(["show 14", "show 15"], TakeCalls());
    }

    [Fact]
    public void AScriptBuildsAListFromObjectsItMakes()
    {
        Lua.SetGlobal("canvas", Canvas.SceneObject);
        // The root is hidden before UIList is attached and shown after its fields are set, since
        // the list reads direction, spacing and padding when it initializes. Direction 1 makes it
        // horizontal, as the scroll flags returned at the end confirm. The view, content and cell
        // template must exist by then too.
        var r = Lua.DoString("""
            local function place(go, w, h)
                local rt = go.placement
                rt.anchorLow = Vector2.New(0, 1) rt.anchorHigh = Vector2.New(0, 1) rt.pivot = Vector2.New(0, 1)
                rt.extent = Vector2.New(w, h) rt.anchorOffset = Vector2.New(0, 0)
                return go
            end
            local root = place(SceneObject.CreateUI('list', canvas.placement), 200, 100)
            root:SetShown(false)
            local view = place(SceneObject.CreateUI('view', root.placement), 200, 100)
            view:AttachComponent('Image')
            local scroll = view:AttachComponent('ScrollView')
            local content = place(SceneObject.CreateUI('content', view.placement), 200, 100)
            scroll.content = content.placement
            place(SceneObject.CreateUI('cell', content.placement), 50, 100):AttachComponent('Image')

            -- Fields set while the object is inactive count at its initialization.
            list = root:AttachComponent('UIList')
            list.direction = 1
            list.spacing = Vector2.New(10, 0)
            list.padding = { left = 5, top = 0 }
            root:SetShown(true)

            list:setProxy(nil, 'onItemShow', function(self, item) record(item.go.name) end)
            for i = 1, 20 do list:addItem(i) end
            list:refresh(false)
            return list.poolSize, scroll.horizontal, scroll.vertical, list.padding.left, list.direction
            """);

        // (2 + (10 + 200 - 5) / 60 = 5.4) columns of one cell each.
        Assert.Equal([5.0, true, false, 5.0, 1.0], r);
        // Columns start at x 5, 65, 125 and 185 within a width of 200, and the next at 245 is
        // outside. Four cells are therefore shown although the pool has room for five. Their names
        // count from 0, while the values added count from 1.
        Assert.Equal(["item0", "item1", "item2", "item3"], TakeCalls());
    }

    /// <summary>
    /// Items outside the view have no object and are skipped. The order is that of the item list,
    /// not of the cell objects in the scene, which may differ once cells are reused.
    /// </summary>
    private static string[] Labels(UIList list)
        => list.getItemList().Where(i => i.go is not null).Select(i => i.go!.FindComponentBelow<Text>()!.Value).ToArray();
}
