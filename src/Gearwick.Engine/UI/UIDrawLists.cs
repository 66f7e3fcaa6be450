/*
 * Refreshes the canvases, then has the graphics of each active root canvas append their draw items
 * to that canvas's own list.
 */
namespace Gearwick.Engine.UI;

/// <summary>Builds the per-canvas draw lists of the frame; see the contract in UIDrawItem.cs.</summary>
public static class UIDrawLists
{
    public static List<UIDrawList> Build()
    {
        Canvas.RefreshAll();
        // Overlay canvases sort last whatever their SortingOrder: an overlay at 0 follows a camera
        // canvas at 5. Ties keep AllCanvases order.
        var roots = Canvas.AllCanvases.Where(c => c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas)
            .Select((c, i) => (Canvas: c, Index: i))
            .OrderBy(x => x.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0)
            .ThenBy(x => x.Canvas.SortingOrder)
            .ThenBy(x => x.Index)
            .Select(x => x.Canvas)
            .ToList();
        var lists = new List<UIDrawList>(roots.Count);
        var graphics = new List<Graphic>();
        foreach (var canvas in roots)
        {
            var list = new UIDrawList(canvas);
            var context = new UIDrawContext(list, canvas.EventCamera);
            canvas.CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                // Caught per graphic, so one failure costs neither its siblings nor items it
                // already added.
                try { g.PopulateDrawItems(context); }
                catch (Exception e) { EngineLog.LogException(e, g); }
            }
            lists.Add(list);
        }
        return lists;
    }
}
