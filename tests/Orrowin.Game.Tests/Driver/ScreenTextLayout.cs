using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Reads the texts that the last frame drew and reports those a player cannot read: text that runs off the
/// screen, or that lies under a button or another text of the same canvas. The text's extent is measured as
/// the label draws it (its wrapped lines, its alignment, the headless font's widths); texts inside a scroll
/// view are clipped by it and not counted. Rich labels (coloured, bold and linked runs) are read as they lay their
/// runs out. <see cref="WidgetProblems"/> does the same for buttons and badges.
/// </summary>
public static class ScreenTextLayout
{
    public static readonly Rect k_screen = new(0f, 0f, 1280f, 720f);

    /// <summary>The host's virtual screen (its shape follows the window's).</summary>
    private static Rect ScreenOf(GameHost host) =>
        host.GetModule<UiModule>() is { VirtualSize: { X: > 0f, Y: > 0f } size } ? new Rect(0f, 0f, size.X, size.Y) : k_screen;

    /// <summary>The drawn extent of a label's text this frame (empty when it draws nothing).</summary>
    public static Rect? TextExtent(UiLabel label)
    {
        if (label.Lines.Count == 0 || label.EffectiveAlpha <= 0.01f || label.Color.A == 0)
        {
            return null;
        }
        float size = label.DrawnFontSize > 0f ? label.DrawnFontSize : label.FontSize * label.Scale;
        float height = size * label.LineSpacing * (label.Lines.Count - 1) + size;
        float width = 0f;
        foreach (string line in label.Lines)
        {
            width = MathF.Max(width, HeadlessGraphics.Measure(StripTags(line, label.ColorTags), size).X);
        }
        if (width <= 0f)
        {
            return null;
        }
        Rect r = label.ScreenRect;
        float x = label.HorizontalAlign switch
        {
            UiTextAlign.Start => r.X,
            UiTextAlign.End => r.XMax - width,
            _ => r.X + (r.Width - width) * 0.5f,
        };
        float y = label.VerticalAlign switch
        {
            UiTextAlign.Start => r.Y,
            UiTextAlign.End => r.YMax - height,
            _ => r.Y + (r.Height - height) * 0.5f,
        };
        return new Rect(x, y, width, height);
    }

    /// <summary>The drawn extent of a rich label's runs this frame (empty when it draws nothing).</summary>
    public static Rect? TextExtent(UiRichLabel label)
    {
        IReadOnlyList<UiRichRun> runs = label.Runs;
        if (runs.Count == 0 || label.EffectiveAlpha <= 0.01f || label.Color.A == 0)
        {
            return null;
        }
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue;
        foreach (UiRichRun run in runs.Where(r => r.Text.Trim().Length > 0))
        {
            left = MathF.Min(left, run.Rect.X);
            right = MathF.Max(right, run.Rect.XMax);
            top = MathF.Min(top, run.Rect.Y);
        }
        if (right <= left)
        {
            return null;
        }
        float size = label.FontSize * label.Scale;
        return new Rect(left, top, right - left, size * label.LineSpacing * (label.LineCount - 1) + size);
    }

    /// <summary>
    /// Every unreadable text on the screen now, one line each ("name 'text': why"). With
    /// <paramref name="acrossCanvases"/> a panel of a canvas drawn later that covers a text counts too (for
    /// screens whose panels sit beside the heads-up display rather than over a backdrop).
    /// </summary>
    /// <summary>A screen looked at after it settled: its widgets' problems and its texts', each named after the screen.</summary>
    public static IEnumerable<string> Look(GameDriver game, string screen, bool acrossCanvases = false)
    {
        game.Frames(3);
        return game.Read(() => WidgetProblems(game.Host).Concat(Problems(game.Host, acrossCanvases)).ToList()).Select(p => screen + ": " + p);
    }

    public static List<string> Problems(GameHost host, bool acrossCanvases = false)
    {
        var problems = new List<string>();
        var texts = new List<(UiWidget Label, Rect Extent)>();
        Rect screen = ScreenOf(host);
        // A list's viewport cuts what lies outside it (the player scrolls there), so the viewport itself must be whole
        // on the screen, and each text shown in it whole in its box (a chain card's name and description).
        foreach (UiScrollView view in host.FindAll<UiScrollView>().Where(Shown))
        {
            Rect r = view.ScreenRect;
            if (r.X < screen.X - 1f || r.Y < screen.Y - 1f || r.XMax > screen.XMax + 1f || r.YMax > screen.YMax + 1f)
            {
                problems.Add("list " + view.SceneObject.Name + ": runs off the screen at " + r);
            }
        }
        foreach (UiLabel label in host.FindAll<UiLabel>())
        {
            if (!label.IsActiveAndEnabled || !label.SceneObject.ActiveInHierarchy || TextExtent(label) is not { } extent)
            {
                continue;
            }
            if (LoneLastCharacter(label))
            {
                problems.Add(Describe(label) + ": its last line holds one character alone ('" + label.Lines[^1].Trim() + "')");
            }
            if (ScrollViewOf(label.SceneObject) is { } list)
            {
                if (Overlaps(extent, list.ScreenRect) && CutByItsBox(label, extent))
                {
                    problems.Add(Describe(label) + ": does not fit its box " + label.ScreenRect + " in the list " + list.SceneObject.Name + " (drawn at " + extent + ")");
                }
                continue;
            }
            texts.Add((label, extent));
            if (CutByItsBox(label, extent))
            {
                problems.Add(Describe(label) + ": does not fit its box " + label.ScreenRect + " (drawn at " + extent + ")");
            }
            if (extent.X < screen.X - 1f || extent.Y < screen.Y - 1f || extent.XMax > screen.XMax + 1f || extent.YMax > screen.YMax + 1f)
            {
                problems.Add(Describe(label) + ": runs off the screen at " + extent);
            }
        }
        foreach (UiRichLabel label in host.FindAll<UiRichLabel>())
        {
            if (!label.IsActiveAndEnabled || !label.SceneObject.ActiveInHierarchy || InsideScrollView(label.SceneObject) || TextExtent(label) is not { } extent)
            {
                continue;
            }
            texts.Add((label, extent));
            Rect box = label.ScreenRect;
            if (extent.Width > box.Width + 2f || extent.Height > box.Height + 2f)
            {
                problems.Add(Describe(label) + ": does not fit its box " + box + " (drawn at " + extent + ")");
            }
            if (extent.X < screen.X - 1f || extent.Y < screen.Y - 1f || extent.XMax > screen.XMax + 1f || extent.YMax > screen.YMax + 1f)
            {
                problems.Add(Describe(label) + ": runs off the screen at " + extent);
            }
        }
        // An invisible tap area (no colour, no caption) draws nothing, so it hides no text: the figures of the level
        // panel are tapped through one for their explanations.
        List<UiButton> buttons = host.FindAll<UiButton>().Where(b => b.IsActiveAndEnabled && b.SceneObject.ActiveInHierarchy && b.EffectiveAlpha > 0.01f
            && !(b.Color.A == 0 && string.IsNullOrEmpty(b.Text))).ToList();
        foreach (UiButton button in buttons.Where(b => !string.IsNullOrEmpty(b.Text) && b.DrawnFontSize > 0f))
        {
            if (HeadlessGraphics.Measure(button.Text!, button.DrawnFontSize).X > button.ScreenRect.Width + 1f)
            {
                problems.Add("button " + button.SceneObject.Name + " '" + button.Text + "': its caption is wider than the button");
            }
        }
        List<UiImage> images = host.FindAll<UiImage>().Where(i => Shown(i) && i.Color.A > 0 && !string.IsNullOrEmpty(i.Sprite) && !InsideScrollView(i.SceneObject)
            && i.ScreenRect.Width <= k_badgeSize && i.ScreenRect.Height <= k_badgeSize).ToList();
        foreach ((UiWidget label, Rect extent) in texts)
        {
            UiCanvas? canvas = label.Canvas;
            foreach (UiButton button in buttons)
            {
                // A text drawn on top of a button and inside it is the button's caption (a menu row's name and price).
                bool caption = Contains(button.ScreenRect, extent) && DrawOrder(label.SceneObject, button.SceneObject) > 0;
                if (button.Canvas == canvas && !IsAncestor(button.SceneObject, label.SceneObject) && !caption && Overlaps(extent, button.ScreenRect))
                {
                    problems.Add(Describe(label) + ": under or over the button " + button.SceneObject.Name + " '" + button.Text + "'");
                }
            }
            // A small picture drawn after a text and over it (a hint arrow, a badge's icon) hides the text's words.
            foreach (UiImage image in images)
            {
                if (image.Canvas == canvas && !IsAncestor(image.SceneObject, label.SceneObject) && !IsAncestor(label.SceneObject, image.SceneObject)
                    && DrawOrder(image.SceneObject, label.SceneObject) > 0 && Overlaps(extent, image.ScreenRect))
                {
                    problems.Add(Describe(label) + ": under the picture " + image.SceneObject.Name + " '" + image.Sprite + "'");
                }
            }
            if (acrossCanvases)
            {
                foreach (UiPanel panel in host.FindAll<UiPanel>())
                {
                    if (panel.IsActiveAndEnabled && panel.SceneObject.ActiveInHierarchy && panel.Color.A > 0 && panel.Canvas is { } over && canvas != null
                        && over.SortOrder > canvas.SortOrder && Overlaps(extent, panel.ScreenRect))
                    {
                        problems.Add(Describe(label) + ": under the panel " + panel.SceneObject.Name);
                    }
                }
                foreach (UiButton button in buttons)
                {
                    if (button.Canvas is { } over && canvas != null && over.SortOrder > canvas.SortOrder && Overlaps(extent, button.ScreenRect)
                        && button.ScreenRect.Width * button.ScreenRect.Height < 0.95f * screen.Width * screen.Height)
                    {
                        problems.Add(Describe(label) + ": under the button " + button.SceneObject.Name + " '" + button.Text + "' of a layer above");
                    }
                }
            }
            foreach ((UiWidget other, Rect otherExtent) in texts)
            {
                if (other != label && other.Canvas == canvas && string.CompareOrdinal(label.SceneObject.Name + TextOf(label), other.SceneObject.Name + TextOf(other)) < 0
                    && !IsAncestor(label.SceneObject, other.SceneObject) && !IsAncestor(other.SceneObject, label.SceneObject) && Overlaps(extent, otherExtent))
                {
                    problems.Add(Describe(label) + ": over the text " + Describe(other));
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// A Chinese or Japanese text wrapped so that one character (and the punctuation it keeps) stands alone on its
    /// last line ("…生まれ" / "る。"): a reader sees a word torn in two. A translation short enough for one line, or
    /// long enough for a full second one, reads whole.
    /// </summary>
    private static bool LoneLastCharacter(UiLabel label)
    {
        if (!label.Wrap || label.Lines.Count < 2)
        {
            return false;
        }
        string last = StripTags(label.Lines[^1], label.ColorTags).Trim();
        string before = StripTags(label.Lines[^2], label.ColorTags).TrimEnd();
        int characters = last.Count(c => !IsClosingPunctuation(c));
        return characters == 1 && IsHanOrKana(last[0]) && before.Length > 0 && (IsHanOrKana(before[^1]) || IsClosingPunctuation(before[^1]));
    }

    /// <summary>Chinese characters and Japanese kana, between which a line may break (Korean breaks at spaces).</summary>
    private static bool IsHanOrKana(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF';

    private static bool IsClosingPunctuation(char c) => c is '。' or '、' or '，' or '．' or '！' or '？' or '：' or '；' or '」' or '』' or '）' or '》' or '〉' or '】' or '・' or 'ー'
        or '.' or ',' or '!' or '?' or ':' or ';' or ')';

    /// <summary>
    /// The board's texts that the player reads (the fog areas' goals) that the screen cuts or a button of the
    /// heads-up display covers, one line each.
    /// </summary>
    public static List<string> BoardTextProblems(GameHost host, OrthoCamera camera)
    {
        var problems = new List<string>();
        Rect screen = ScreenOf(host);
        List<UiButton> buttons = host.FindAll<UiButton>().Where(b => b.IsActiveAndEnabled && b.SceneObject.ActiveInHierarchy && b.EffectiveAlpha > 0.01f).ToList();
        foreach (Orrowin.board.FogAreaIndicator indicator in host.FindAll<Orrowin.board.FogAreaIndicator>())
        {
            var texts = new List<TextRenderer>();
            indicator.SceneObject.GetComponentsInChildren(texts);
            foreach (TextRenderer text in texts)
            {
                if (!text.SceneObject.ActiveInHierarchy || !text.Visible || text.Text.Length == 0)
                {
                    continue;
                }
                Rect world = text.WorldBounds;
                Vector2 a = camera.WorldToScreen(new Vector3(world.X, world.YMax, 0f));
                Vector2 b = camera.WorldToScreen(new Vector3(world.XMax, world.Y, 0f));
                var extent = new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                if (extent.X < -1f || extent.Y < -1f || extent.XMax > screen.XMax + 1f || extent.YMax > screen.YMax + 1f)
                {
                    problems.Add("board text '" + text.Text + "': runs off the screen at " + extent);
                }
                foreach (UiButton button in buttons.Where(button => Overlaps(extent, button.ScreenRect)))
                {
                    problems.Add("board text '" + text.Text + "': under the button " + button.SceneObject.Name + " '" + button.Text + "'");
                }
            }
        }
        return problems;
    }

    /// <summary>The captions of the board's buttons (a home's wake and sleep plates, the quest ship's give button) drawn past their plates.</summary>
    public static List<string> WorldButtonProblems(GameHost host)
    {
        var problems = new List<string>();
        foreach (Orrowin.objects.components.WorldButton button in host.FindAll<Orrowin.objects.components.WorldButton>().Where(b => b.SceneObject.ActiveInHierarchy))
        {
            if (button.SceneObject.GetComponent<TextRenderer>() is { Visible: true, Text.Length: > 0 } caption
                && button.SceneObject.GetComponent<ShapeRenderer>() is { } plate && caption.WorldBounds.Width > plate.WorldBounds.Width + 0.001f)
            {
                problems.Add("world button " + button.SceneObject.Name + " '" + caption.Text + "': its caption is wider than its plate");
            }
        }
        return problems;
    }

    /// <summary>
    /// A text that spills out of a box big enough to hold text: wider than it on one line, or taller than it
    /// when wrapped (the label shrinks a text to fit as far as it may; what is left over is cut for the player).
    /// </summary>
    private static bool CutByItsBox(UiLabel label, Rect extent)
    {
        Rect box = label.ScreenRect;
        float minBox = 16f * label.Scale;
        if (box.Width < minBox)
        {
            return false;
        }
        return extent.Width > box.Width + 2f || (label.Wrap && box.Height >= minBox && extent.Height > box.Height + 2f);
    }

    /// <summary>The floating texts of the board (a discovery, a merge's points) that the screen cuts or that lie on one another.</summary>
    public static List<string> FloatingTextProblems(GameHost host, OrthoCamera camera)
    {
        var problems = new List<string>();
        Rect screen = ScreenOf(host);
        var shown = new List<(string Text, Rect Extent)>();
        foreach (Orrowin.foundation.presentation.FloatingText floating in host.FindAll<Orrowin.foundation.presentation.FloatingText>())
        {
            var texts = new List<TextRenderer>();
            floating.SceneObject.GetComponentsInChildren(texts);
            foreach (TextRenderer text in texts.Where(t => t.SceneObject.ActiveInHierarchy && t.Visible && t.Text.Length > 0))
            {
                Rect world = text.WorldBounds;
                Vector2 a = camera.WorldToScreen(new Vector3(world.X, world.YMax, 0f));
                Vector2 b = camera.WorldToScreen(new Vector3(world.XMax, world.Y, 0f));
                var extent = new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                if (extent.X < -1f || extent.Y < -1f || extent.XMax > screen.XMax + 1f || extent.YMax > screen.YMax + 1f)
                {
                    problems.Add("floating text '" + text.Text + "': runs off the screen at " + extent);
                }
                foreach ((string other, Rect otherExtent) in shown.Where(o => Overlaps(o.Extent, extent)))
                {
                    problems.Add("floating text '" + text.Text + "': over the floating text '" + other + "'");
                }
                shown.Add((text.Text, extent));
            }
        }
        return problems;
    }

    /// <summary>
    /// The chain's cards that the screen cuts, one line each: the menu's frame and list off the screen, a card's
    /// shown part (what its list does not clip) past the screen's edge, and, unless the player has scrolled
    /// (<paramref name="scrolled"/>), the card of the object the menu was opened for not whole in its list.
    /// </summary>
    public static List<string> ChainCardProblems(GameHost host, bool scrolled = false)
    {
        var problems = new List<string>();
        Rect screen = ScreenOf(host);
        bool OnScreen(Rect r) => r.X >= screen.X - 1f && r.Y >= screen.Y - 1f && r.XMax <= screen.XMax + 1f && r.YMax <= screen.YMax + 1f;
        foreach (Orrowin.ui.hud.Menu_ItemsDiscovered menu in host.FindAll<Orrowin.ui.hud.Menu_ItemsDiscovered>().Where(m => m.SceneObject.ActiveInHierarchy))
        {
            if (menu.SceneObject.GetComponent<Orrowin.ui.Component_WUI_Widget>()?.m_widget is { } frame && !OnScreen(frame.ScreenRect))
            {
                problems.Add("the chain's menu runs off the screen at " + frame.ScreenRect);
            }
            if (menu.m_scrollView is not { } list)
            {
                continue;
            }
            Rect view = list.ScreenRect;
            if (!OnScreen(view))
            {
                problems.Add("the chain's list runs off the screen at " + view);
            }
            foreach (Orrowin.ui.hud.ScrollItem_ItemDiscovered card in menu.GridChildren.Where(c => !c.IsDestroyed))
            {
                Rect r = card.SceneObject.GetComponent<UiWidget>()!.ScreenRect;
                float x = MathF.Max(r.X, view.X), y = MathF.Max(r.Y, view.Y), xMax = MathF.Min(r.XMax, view.XMax), yMax = MathF.Min(r.YMax, view.YMax);
                if (xMax - x > 2f && yMax - y > 2f && !OnScreen(new Rect(x, y, xMax - x, yMax - y)))
                {
                    problems.Add("the card " + card.SceneObject.Name + " is cut by the screen's edge at " + r);
                }
                if (!scrolled && menu.ShownFor is { } opened && card.SceneObject.Name == Orrowin.ui.hud.ScrollItem_ItemDiscovered.k_itemNamePrefix
                    + (opened.ChainPosition - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) && !Contains(view, r))
                {
                    problems.Add("the card of " + opened.PrefabName + " is not whole in its list (" + r + " in " + view + ")");
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// What the last frame drew over the given texts after them (a board object's badge or sparkle, an arrow, another
    /// layer's picture), one line each: read from the frame's draw commands, so a world sprite counts as much as a
    /// widget. The texts' own shadow and outline passes do not count, nor the pictures of <paramref name="own"/> (the
    /// screen's own stamps, which it lays over its texts by design).
    /// </summary>
    public static List<string> DrawnOverTexts(DrawCommand[] frame, IEnumerable<UiLabel> labels, IReadOnlySet<string>? own = null)
    {
        var problems = new List<string>();
        foreach (UiLabel label in labels)
        {
            if (!label.SceneObject.ActiveInHierarchy || TextExtent(label) is not { } extent)
            {
                continue;
            }
            int last = Array.FindLastIndex(frame, c => c.Kind == DrawKind.Text && c.Text == label.Lines[^1]);
            if (last < 0)
            {
                continue;
            }
            for (int i = last + 1; i < frame.Length; i++)
            {
                DrawCommand c = frame[i];
                if (c.Kind is DrawKind.PushClip or DrawKind.PopClip || c.Color.A < 30 || (c.Sprite != null && own?.Contains(c.Sprite) == true)
                    || BoundsOf(c) is not { } drawn || !Overlaps(extent, drawn))
                {
                    continue;
                }
                problems.Add(Describe(label) + ": the " + c.Kind + " '" + (c.Sprite ?? c.Text) + "' at " + drawn + " is drawn over it");
            }
        }
        return problems;
    }

    /// <summary>The screen rectangle a draw command covers (its points' bounds for shapes, its measured line for a text).</summary>
    private static Rect? BoundsOf(DrawCommand c)
    {
        if (c.Kind == DrawKind.Text)
        {
            Vector2 size = HeadlessGraphics.Measure(c.Text ?? "", c.FontSize);
            return new Rect(c.Dest.X, c.Dest.Y, size.X, size.Y);
        }
        if (c.Kind == DrawKind.Circle)
        {
            return new Rect(c.Dest.Center.X - c.Radius, c.Dest.Center.Y - c.Radius, 2f * c.Radius, 2f * c.Radius);
        }
        if (c.Points is { Length: > 0 } points)
        {
            float x = points.Min(p => p.X), y = points.Min(p => p.Y);
            return new Rect(x, y, points.Max(p => p.X) - x, points.Max(p => p.Y) - y);
        }
        return c.Dest.Width > 0f && c.Dest.Height > 0f ? c.Dest : null;
    }

    /// <summary>The largest side of a panel that counts as a badge, a tag or a sash (not a frame or a backdrop).</summary>
    public const float k_badgeSize = 64f;

    /// <summary>The smallest side of a badge.</summary>
    public const float k_badgeMinSize = 18f;

    private static bool Shown(UiWidget w) => w.IsActiveAndEnabled && w.SceneObject.ActiveInHierarchy && w.EffectiveAlpha > 0.01f;

    /// <summary>
    /// Every widget that covers another, one line each: buttons and badges (small panels: a count, a "NEW" tag) that
    /// overlap, unless one holds the other; and, under a modal's backdrop, any button the backdrop does not dim.
    /// </summary>
    public static List<string> WidgetProblems(GameHost host)
    {
        var problems = new List<string>();
        Rect screen = ScreenOf(host);
        // The top backdrop: a panel over (nearly) the whole screen, dimming what is under it.
        bool FullScreen(UiWidget w) => w.ScreenRect.Width * w.ScreenRect.Height >= 0.95f * screen.Width * screen.Height;
        UiWidget? backdrop = host.FindAll<UiPanel>().Where(p => p.Color.A >= 60).Cast<UiWidget>()
            .Concat(host.FindAll<UiButton>().Where(b => b.Color.A >= 60))
            .Where(w => Shown(w) && w.Canvas != null && FullScreen(w))
            .OrderByDescending(w => w.Canvas!.SortOrder).FirstOrDefault();
        // A modal panel without a backdrop (the level options) puts what lies under its layer out of play as well.
        UiCanvas? modal = backdrop?.Canvas;
        foreach (Orrowin.ui.Component_WUI_IsModal box in host.FindAll<Orrowin.ui.Component_WUI_IsModal>())
        {
            if (box.SceneObject.ActiveInHierarchy && box.SceneObject.GetComponent<UiPanel>() is { } panel && Shown(panel) && panel.Canvas is { } canvas
                && (modal == null || canvas.SortOrder > modal.SortOrder))
            {
                modal = canvas;
            }
        }
        // Under a modal only what is drawn over its backdrop counts: the rest is dimmed and out of play.
        bool Counted(UiWidget w) => modal == null || w.Canvas is { } c && (c == modal || c.SortOrder >= modal.SortOrder);
        var widgets = new List<(UiWidget Widget, string Kind)>();
        var frames = new List<UiPanel>();
        foreach (UiButton button in host.FindAll<UiButton>())
        {
            // A full-screen button is a shade (a tap anywhere pages on), not a button beside the others.
            if (Shown(button) && !(button.Color.A == 0 && string.IsNullOrEmpty(button.Text)) && !InsideScrollView(button.SceneObject) && !FullScreen(button))
            {
                widgets.Add((button, "button"));
            }
        }
        foreach (UiPanel panel in host.FindAll<UiPanel>())
        {
            Rect r = panel.ScreenRect;
            if (!Shown(panel) || panel.Color.A == 0 || InsideScrollView(panel.SceneObject) || !Counted(panel) || panel == backdrop)
            {
                continue;
            }
            if (r.Width <= k_badgeSize && r.Height <= k_badgeSize)
            {
                // The parts of a drawn icon (a lock's shackle and hole) are smaller than any badge.
                if (r.Width >= k_badgeMinSize && r.Height >= k_badgeMinSize)
                {
                    widgets.Add((panel, "badge"));
                }
            }
            else if (r.Width * r.Height < 0.95f * screen.Width * screen.Height)
            {
                frames.Add(panel);
            }
        }
        widgets.RemoveAll(w => !Counted(w.Widget));
        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
            {
                (UiWidget a, string kindA) = widgets[i];
                (UiWidget b, string kindB) = widgets[j];
                if (!IsAncestor(a.SceneObject, b.SceneObject) && !IsAncestor(b.SceneObject, a.SceneObject) && Overlaps(a.ScreenRect, b.ScreenRect))
                {
                    problems.Add(kindA + " " + Describe(a) + " and " + kindB + " " + Describe(b) + " overlap");
                }
            }
        }
        // A panel of one canvas lying over (or under) a button of another: one of them is hidden.
        foreach (UiPanel frame in frames)
        {
            foreach ((UiWidget w, string kind) in widgets)
            {
                if (kind == "button" && w.Canvas != frame.Canvas && !IsAncestor(frame.SceneObject, w.SceneObject) && !IsAncestor(w.SceneObject, frame.SceneObject)
                    && Overlaps(frame.ScreenRect, w.ScreenRect))
                {
                    problems.Add("panel " + Describe(frame) + " and button " + Describe(w) + " overlap");
                }
            }
        }
        // What a backdrop puts in front of the player lies whole on the screen.
        foreach (UiPanel frame in frames.Where(f => backdrop != null && f.Canvas == backdrop.Canvas))
        {
            Rect r = frame.ScreenRect;
            if (r.X < screen.X - 1f || r.Y < screen.Y - 1f || r.XMax > screen.XMax + 1f || r.YMax > screen.YMax + 1f)
            {
                problems.Add("panel " + Describe(frame) + " runs off the screen");
            }
        }
        if (backdrop?.Canvas is { } dimmer)
        {
            foreach ((UiWidget w, string kind) in widgets)
            {
                if (kind == "button" && w.Canvas is { } canvas && canvas != dimmer && !IsAncestor(dimmer.SceneObject, w.SceneObject) && canvas.SortOrder >= dimmer.SortOrder
                    && canvas.SortOrder < Orrowin.ui.UIPanelManager.k_modalCanvasSortOrder && !IsAncestor(canvas.SceneObject, dimmer.SceneObject))
                {
                    problems.Add("button " + Describe(w) + " is not dimmed under the backdrop " + backdrop!.SceneObject.Name);
                }
            }
        }
        return problems;
    }

    private static string Describe(UiWidget w) => w switch
    {
        UiButton button => button.SceneObject.Name + " '" + button.Text + "'",
        UiLabel label => Describe(label),
        UiRichLabel rich => Describe(rich),
        _ => w.SceneObject.Name + " at " + w.ScreenRect,
    };

    private static string Describe(UiLabel label) => label.SceneObject.Name + " '" + label.Text.Replace("\n", "\\n", StringComparison.Ordinal) + "'";

    private static string Describe(UiRichLabel label) => label.SceneObject.Name + " '" + label.Markup.PlainText.Replace("\n", "\\n", StringComparison.Ordinal) + "'";

    private static string TextOf(UiWidget text) => text switch
    {
        UiLabel label => label.Text,
        UiRichLabel rich => rich.Markup.PlainText,
        _ => "",
    };

    /// <summary>Two rectangles that share more than a sliver (a pixel or two of touching edges is not an overlap).</summary>
    private static bool Overlaps(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 2f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 2f;

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.XMax <= outer.XMax + 1f && inner.YMax <= outer.YMax + 1f;

    /// <summary>Above 0 when <paramref name="a"/> is drawn after <paramref name="b"/> (later in the depth-first walk of the hierarchy).</summary>
    private static int DrawOrder(SceneObject a, SceneObject b)
    {
        List<int> pa = PathOf(a), pb = PathOf(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i])
            {
                return pa[i].CompareTo(pb[i]);
            }
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> PathOf(SceneObject obj)
    {
        var path = new List<int>();
        for (SceneObject? o = obj; o?.Parent != null; o = o.Parent)
        {
            path.Insert(0, o.Parent.Children.ToList().IndexOf(o));
        }
        return path;
    }

    private static bool IsAncestor(SceneObject ancestor, SceneObject obj)
    {
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static bool InsideScrollView(SceneObject obj) => ScrollViewOf(obj) != null;

    private static UiScrollView? ScrollViewOf(SceneObject obj)
    {
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiScrollView>() is { } view)
            {
                return view;
            }
        }
        return null;
    }

    private static string StripTags(string line, bool tags)
    {
        if (!tags)
        {
            return line;
        }
        return System.Text.RegularExpressions.Regex.Replace(line, @"\[([0-9A-Fa-f]{6}|-)\]", "");
    }
}
