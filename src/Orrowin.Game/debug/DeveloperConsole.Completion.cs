/*
 * Turns the console's input line into completion lists and draws them under the console. When the
 * text changes, RebuildCompletion splits it at the dots and fills the m_found lists;
 * LayoutCompletionWindows then shows them in at most two windows built once by
 * BuildCompletionWindows, which must have run first. Keys and clicks move
 * m_autocompleteWindowIndex and m_autocompleteIndex, and ApplySelection writes the entry they
 * point at back into the field, which leads to the next rebuild. Object names come from a list
 * refreshed on a timer, while the component and member stages walk the live scenes through
 * FindActiveObject.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.debug;

// The completion lists: scene object names, then component names, then member names, by how many dots the line has.
public sealed partial class DeveloperConsole
{
    public const string k_componentsTitle = "Components";
    public const string k_sceneObjectsTitle = "SceneObjects";
    public const string k_methodsTitle = "Methods";
    public const string k_fieldsTitle = "Fields & Properties";

    /// <summary>Entry buttons per window: a window shows about a dozen rows, the pool follows its scroll position.</summary>
    private const int k_rowPool = 16;

    private readonly List<string> m_foundSceneObjectNames = new();
    private readonly List<string> m_foundComponentNames = new();
    private readonly List<string> m_foundMethodNames = new();
    private readonly List<string> m_foundFieldNames = new();
    private readonly List<string> m_foundPropertyNames = new();
    /// <summary>The field names followed by the property names, as the "Fields &amp; Properties" window lists them.</summary>
    private readonly List<string> m_foundMemberNames = new();
    /// <summary>
    /// Scratch set of AddOnce, cleared at the start of each call, so it carries nothing from one
    /// list to the next.
    /// </summary>
    private readonly HashSet<string> m_seenNames = new(StringComparer.Ordinal);
    private bool m_showingAutocomplete;
    /// <summary>
    /// A row of SelectedList. Rebuilding the lists does not reset it, so it can point past a list
    /// that got shorter; layout and ApplySelection clamp it before it counts.
    /// </summary>
    private int m_autocompleteIndex;
    /// <summary>
    /// Counts the windows that are showing, not their kinds: 0 is the methods window if there are
    /// methods, otherwise the fields and properties window.
    /// </summary>
    private int m_autocompleteWindowIndex;
    private readonly CompletionWindow[] m_windows = new CompletionWindow[2];
    /// <summary>
    /// The stack of AddNames, a field so that its storage is reused from one refresh to the next.
    /// </summary>
    private readonly List<SceneObject> m_walk = new();

    public IReadOnlyList<string> FoundSceneObjectNames => m_foundSceneObjectNames;
    public IReadOnlyList<string> FoundComponentNames => m_foundComponentNames;
    public IReadOnlyList<string> FoundMethodNames => m_foundMethodNames;
    public IReadOnlyList<string> FoundFieldNames => m_foundFieldNames;
    public IReadOnlyList<string> FoundPropertyNames => m_foundPropertyNames;
    public bool ShowingAutocomplete => m_showingAutocomplete;
    public bool CloseAutocomplete => m_closeAutocomplete;
    public int AutocompleteIndex => m_autocompleteIndex;
    public int AutocompleteWindowIndex => m_autocompleteWindowIndex;

    /// <summary>The titles of the completion windows showing now, left to right.</summary>
    public IEnumerable<string> ShownWindowTitles
    {
        get
        {
            foreach (CompletionWindow w in m_windows)
            {
                if (w.Root.ActiveSelf) yield return w.Title;
            }
        }
    }

    private bool HasMembers => m_foundMethodNames.Count > 0 || m_foundFieldNames.Count > 0 || m_foundPropertyNames.Count > 0;

    /// <summary>
    /// Outside the member stage this is 1 even with nothing listed, so the highest window index
    /// taken from it stays 0.
    /// </summary>
    private int ShownWindowCount => HasMembers ? (m_foundMethodNames.Count > 0 ? 1 : 0) + (m_foundMemberNames.Count > 0 ? 1 : 0) : 1;

    /// <summary>The entries of the selected window.</summary>
    private List<string> SelectedList
    {
        get
        {
            if (HasMembers)
            {
                // With 3 methods and 5 fields, index 0 gives the methods and 1 the fields. With no
                // methods the fields sit in window 0, so the index alone cannot choose.
                return m_foundMethodNames.Count > 0 && m_autocompleteWindowIndex == 0 ? m_foundMethodNames : m_foundMemberNames;
            }
            // Components come before scene objects, the same precedence LayoutCompletionWindows
            // and ApplySelection use; the three must agree or the highlighted entry is not the one
            // taken.
            return m_foundComponentNames.Count > 0 ? m_foundComponentNames : m_foundSceneObjectNames;
        }
    }

    // --- Names ----------------------------------------------------------------------------------------

    /// <summary>The names of every active scene object, duplicates kept, loaded scenes first, then the persistent one.</summary>
    public void RefreshSceneObjectNames()
    {
        // Restarts the countdown that Update runs down, so a refresh made by Toggle also puts off
        // the next timed one.
        m_nextNameRefresh = findObjectsFrequency;
        m_sceneObjectNames.Clear();
        SceneManager scenes = Host.Scenes;
        for (int i = 0; i < scenes.LoadedScenes.Count; i++)
        {
            AddNames(scenes.LoadedScenes[i]);
        }
        AddNames(scenes.PersistentScene);
    }

    private void AddNames(Scene scene)
    {
        m_walk.Clear();
        IReadOnlyList<SceneObject> roots = scene.Roots;
        // Pushed last to first, so the first root is popped first. Children are pushed the same
        // way, which gives parent before children in sibling order, the order FindIn searches in.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            m_walk.Add(roots[i]);
        }
        while (m_walk.Count > 0)
        {
            SceneObject o = m_walk[^1];
            m_walk.RemoveAt(m_walk.Count - 1);
            if (!o.ActiveInHierarchy)
            {
                // Its children are not pushed, so an inactive object takes its whole subtree out
                // of the list.
                continue;
            }
            m_sceneObjectNames.Add(o.Name);
            IReadOnlyList<SceneObject> children = o.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                m_walk.Add(children[i]);
            }
        }
    }

    /// <summary>The first active scene object of exactly this name, in the loaded scenes and then the persistent one.</summary>
    public SceneObject? FindActiveObject(string name)
    {
        SceneManager scenes = Host.Scenes;
        for (int i = 0; i < scenes.LoadedScenes.Count; i++)
        {
            if (FindIn(scenes.LoadedScenes[i].Roots, name) is { } found) return found;
        }
        return FindIn(scenes.PersistentScene.Roots, name);
    }

    /// <summary>
    /// Depth first, parent before children, comparing the exact name with its case. Of several
    /// objects with one name only the first can be reached from a typed line.
    /// </summary>
    private static SceneObject? FindIn(IReadOnlyList<SceneObject> objects, string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            if (o.Name == name) return o;
            if (FindIn(o.Children, name) is { } found) return found;
        }
        return null;
    }

    // --- Lists ----------------------------------------------------------------------------------------

    /// <summary>Fills the completion lists for the line (done when the line changed since the last frame).</summary>
    public void RebuildCompletion(string line)
    {
        m_showingAutocomplete = false;
        m_foundSceneObjectNames.Clear();
        m_foundComponentNames.Clear();
        m_foundMethodNames.Clear();
        m_foundFieldNames.Clear();
        m_foundPropertyNames.Clear();
        m_foundMemberNames.Clear();
        // The print prefix is cut before the split, so "print Com" completes just as "Com" does.
        string text = StartsWithPrint(line) ? line[k_print.Length..] : line;
        // "Com" is one part, "Obj.Com" two, "Obj.Comp.Se" three. Four or more parts, as in
        // "Obj.Comp.Scale 1.5", match no branch and leave the lists empty.
        string[] parts = text.Split('.');
        if (parts.Length == 1)
        {
            // An empty line still splits into one empty part, and since each name starts with an
            // empty prefix, it lists all the names.
            string part = parts[0];
            if (!onlyAcceptAliases)
            {
                foreach (string name in m_sceneObjectNames)
                {
                    if (name.StartsWith(part, StringComparison.OrdinalIgnoreCase)) m_foundSceneObjectNames.Add(name);
                }
            }
            // Aliases follow the scene objects in the same list and are offered even when
            // onlyAcceptAliases shuts out the other stages.
            foreach (string alias in m_dictionaryOfAliases.Keys)
            {
                if (alias.StartsWith(part, StringComparison.OrdinalIgnoreCase)) m_foundSceneObjectNames.Add(alias);
            }
        }
        else if (parts.Length == 2 && !onlyAcceptAliases)
        {
            // The finished pieces must match exactly, case included; only the last piece, still
            // being typed, is a prefix that ignores case.
            if (FindActiveObject(parts[0]) is { } obj)
            {
                foreach (Component c in obj.Components)
                {
                    string name = InfoOf(c.GetType()).ShortName;
                    if (name.StartsWith(parts[1], StringComparison.OrdinalIgnoreCase)) m_foundComponentNames.Add(name);
                }
            }
        }
        else if (parts.Length == 3 && !onlyAcceptAliases)
        {
            if (FindActiveObject(parts[0]) is { } obj && FindComponent(obj, parts[1]) is { } component)
            {
                ConsoleTypeInfo info = InfoOf(component.GetType());
                // Overloads repeat their name in MethodNames, and AddOnce keeps one entry for
                // them.
                AddOnce(info.MethodNames, parts[2], m_foundMethodNames);
                AddOnce(info.FieldNames, parts[2], m_foundFieldNames);
                AddOnce(info.PropertyNames, parts[2], m_foundPropertyNames);
                // Joined only after both lists are full: this is the order of the rows, and so
                // what m_autocompleteIndex counts in that window.
                m_foundMemberNames.AddRange(m_foundFieldNames);
                m_foundMemberNames.AddRange(m_foundPropertyNames);
            }
        }
        m_showingAutocomplete = m_foundSceneObjectNames.Count > 0 || m_foundComponentNames.Count > 0 || m_foundMethodNames.Count > 0;
    }

    /// <summary>
    /// The prefix test ignores case but the duplicate test does not, so "Value" and "value" both
    /// appear for the prefix "va".
    /// </summary>
    private void AddOnce(string[] names, string prefix, List<string> into)
    {
        m_seenNames.Clear();
        foreach (string name in names)
        {
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && m_seenNames.Add(name)) into.Add(name);
        }
    }

    /// <summary>Takes the selected entry into the line (Tab, or a click on the entry).</summary>
    public void ApplySelection()
    {
        string line = m_field.Text;
        string print = "";
        if (StartsWithPrint(line))
        {
            // Cut from the typed line, not taken from the constant, so the tester's own casing of
            // the prefix comes back unchanged.
            print = line[..k_print.Length];
            line = line[k_print.Length..];
        }
        if (HasMembers)
        {
            List<string> list = SelectedList;
            // Only the piece after the last dot is replaced: "Obj.Comp.Se" with "SetCoins"
            // selected becomes "Obj.Comp" plus ".SetCoins". The clamp is needed because the lists
            // may have been rebuilt since the last layout.
            if (list.Count > 0) line = UpToLastDot(line) + "." + list[Math.Clamp(m_autocompleteIndex, 0, list.Count - 1)];
        }
        else if (m_foundComponentNames.Count > 0)
        {
            line = UpToLastDot(line) + "." + m_foundComponentNames[Math.Clamp(m_autocompleteIndex, 0, m_foundComponentNames.Count - 1)];
        }
        else if (m_foundSceneObjectNames.Count > 0)
        {
            // At this stage the line is a single piece, so the entry replaces all of it.
            line = m_foundSceneObjectNames[Math.Clamp(m_autocompleteIndex, 0, m_foundSceneObjectNames.Count - 1)];
        }
        // With no entry to take, "Obj." becomes "Obj".
        if (line.EndsWith('.'))
        {
            line = line[..^1];
        }
        // The setter also records the text as seen, so TakeTyping does not mistake it for typing;
        // the next Update still finds it different from m_previousConsoleText and rebuilds the
        // lists for it.
        ConsoleText = print + line;
        m_focusOnTextField = true;
    }

    private static string UpToLastDot(string line)
    {
        int dot = line.LastIndexOf('.');
        return dot < 0 ? line : line[..dot];
    }

    private static bool StartsWithPrint(string line) => line.StartsWith(k_print, StringComparison.OrdinalIgnoreCase);

    // --- Windows --------------------------------------------------------------------------------------

    private sealed class CompletionWindow
    {
        public SceneObject Root = null!;
        public UiScrollView Scroll = null!;
        public UiPanel Box = null!;
        public UiLabel TitleLabel = null!;
        public readonly UiButton[] Rows = new UiButton[k_rowPool];
        /// <summary>
        /// The entry index each pooled button shows at present. ShowWindow rewrites it as the list
        /// scrolls, and the click handler reads it at the moment of the click.
        /// </summary>
        public readonly int[] RowOf = new int[k_rowPool];
        public string Title = "";
        /// <summary>
        /// Refers to one of the console's own lists rather than a copy, so its content changes with
        /// the next rebuild.
        /// </summary>
        public List<string> Entries = [];
    }

    private void BuildCompletionWindows()
    {
        for (int k = 0; k < m_windows.Length; k++)
        {
            // The click handlers capture this copy. A for loop has one k for all its rounds, so
            // capturing k itself would give each handler its final value, past the end of the
            // array. The slot copy below is there for the same reason.
            int window = k;
            var w = new CompletionWindow { Root = new SceneObject(Host, "ConsoleCompletion", SceneObject) };
            w.Scroll = w.Root.AddComponent(new UiScrollView());
            w.Box = new SceneObject(Host, "Box", w.Root).AddComponent(new UiPanel { Color = new Color(40, 44, 58, 235), CornerRadius = 4f });
            w.TitleLabel = new SceneObject(Host, "Title", w.Box.SceneObject).AddComponent(new UiLabel { FontSize = 16f, RaycastTarget = false });
            for (int i = 0; i < k_rowPool; i++)
            {
                int slot = i;
                UiButton row = new SceneObject(Host, "Entry", w.Box.SceneObject).AddComponent(new UiButton
                {
                    FontSize = 14f,
                    CornerRadius = 0f,
                    Color = new Color(60, 64, 80),
                });
                row.Clicked += _ => ClickEntry(window, w.RowOf[slot]);
                w.Rows[i] = row;
            }
            w.Root.SetActive(false);
            m_windows[k] = w;
        }
    }

    /// <summary>
    /// Selects the clicked row first, because ApplySelection works from the two indices. The lists
    /// are then left open so that the next piece of the line can be completed.
    /// </summary>
    private void ClickEntry(int window, int row)
    {
        m_autocompleteWindowIndex = window;
        m_autocompleteIndex = row;
        ApplySelection();
        m_closeAutocomplete = false;
    }

    private void HideCompletionWindows()
    {
        foreach (CompletionWindow w in m_windows)
        {
            if (w.Root.ActiveSelf) w.Root.SetActive(false);
        }
    }

    /// <summary>
    /// Runs in each frame the console is visible; y is the lower edge of the console, so the
    /// windows hang below it and follow its slide.
    /// </summary>
    private void LayoutCompletionWindows(float y)
    {
        if (m_closeAutocomplete)
        {
            HideCompletionWindows();
            return;
        }
        float x = m_field.CaretX + autocompleteBoxMaxSize.X / 2f;
        if (!HasMembers)
        {
            // Only the first window is used here, so an index left over from the member stage goes
            // back to 0.
            m_autocompleteWindowIndex = 0;
            if (m_foundComponentNames.Count > 0) ShowWindow(0, k_componentsTitle, m_foundComponentNames, x, y, true);
            else if (m_foundSceneObjectNames.Count > 0) ShowWindow(0, k_sceneObjectsTitle, m_foundSceneObjectNames, x, y, true);
            else m_windows[0].Root.SetActive(false);
            m_windows[1].Root.SetActive(false);
            // Math.Clamp throws when the maximum is below the minimum, so an empty list must give
            // 0 and not -1.
            m_autocompleteIndex = Math.Clamp(m_autocompleteIndex, 0, Math.Max(0, SelectedList.Count - 1));
            return;
        }
        bool methods = m_foundMethodNames.Count > 0, members = m_foundMemberNames.Count > 0;
        // The window index is clamped before the row index, because SelectedList, which limits the
        // row, depends on it.
        m_autocompleteWindowIndex = Math.Clamp(m_autocompleteWindowIndex, 0, Math.Max(0, ShownWindowCount - 1));
        m_autocompleteIndex = Math.Clamp(m_autocompleteIndex, 0, Math.Max(0, SelectedList.Count - 1));
        // The next free window: methods take 0 if there are any, and the fields and properties
        // take whichever comes next.
        int k = 0;
        if (methods)
        {
            ShowWindow(k++, k_methodsTitle, m_foundMethodNames, x, y, m_autocompleteWindowIndex == 0);
        }
        if (members)
        {
            // Beside a methods window the shift is 10 + 200 + 10 = 220 with the default sizes;
            // alone it is just the padding of 10.
            float mx = x + autocompleteWindowPadding + (methods ? autocompleteBoxMaxSize.X + 10f : 0f);
            ShowWindow(k, k_fieldsTitle, m_foundMemberNames, mx, y, m_autocompleteWindowIndex == k);
            k++;
        }
        for (; k < m_windows.Length; k++)
        {
            m_windows[k].Root.SetActive(false);
        }
    }

    private void ShowWindow(int k, string title, List<string> entries, float x, float y, bool selected)
    {
        CompletionWindow w = m_windows[k];
        if (!w.Root.ActiveSelf) w.Root.SetActive(true);
        w.Title = title;
        w.Root.Name = title;
        w.Entries = entries;
        float width = autocompleteBoxMaxSize.X, height = autocompleteBoxMaxSize.Y, rowH = autocompleteButtonHeight;
        w.Scroll.SetRect(x + autocompleteScrollBarBuffer, y, autocompleteScrollBarBuffer + width, height);
        // The box is as tall as all the entries together, although few have a button, so the
        // scroll range covers the full list: 100 entries at the defaults give 26 + 4 + 2000 =
        // 2030.
        w.Box.SetRect(0f, 0f, width, autocompleteTitleHeight + autocompleteBoxBottomPadding + rowH * entries.Count);
        w.TitleLabel.Text = title;
        w.TitleLabel.SetRect(0f, 0f, width, autocompleteTitleHeight);
        // Only the rows in view get a button: a list of two thousand names costs what a screenful does.
        float scrollY = w.Scroll.ScrollPosition.Y;
        // At scroll 226 with the default sizes, (226 - 26) / 20 makes row 10 the first. At scroll
        // 0 the quotient is negative and becomes 0, and the inner Max keeps a row height of zero
        // from dividing.
        int first = Math.Max(0, (int)MathF.Floor((scrollY - autocompleteTitleHeight) / Math.Max(1f, rowH)));
        for (int i = 0; i < k_rowPool; i++)
        {
            UiButton b = w.Rows[i];
            int row = first + i;
            bool used = row < entries.Count;
            if (b.SceneObject.ActiveSelf != used) b.SceneObject.SetActive(used);
            if (!used) continue;
            w.RowOf[i] = row;
            b.SceneObject.Name = entries[row];
            b.Text = entries[row];
            b.Color = selected && row == m_autocompleteIndex ? autocompleteSelectedColor : new Color(60, 64, 80);
            b.TextColor = selected && row == m_autocompleteIndex ? Color.Black : Color.White;
            // Placed by its row in the list and not by its slot in the pool, so a reused button
            // lands where its entry belongs in the scrolled box.
            b.SetRect(0f, autocompleteTitleHeight + rowH * row, width, rowH);
        }
    }

    /// <summary>Scrolls the selected window so its selected row shows.</summary>
    private void ScrollToSelection()
    {
        int k = HasMembers && m_foundMethodNames.Count == 0 ? 0 : m_autocompleteWindowIndex;
        if (k < 0 || k >= m_windows.Length) return;
        UiScrollView scroll = m_windows[k].Scroll;
        // Row 20 at the default sizes has its top at 426, and lowest is 426 + 20 - 224 = 222. A
        // scroll of 0 moves down to 222, just enough to show the row; a scroll beyond 426 moves
        // back up to 426; anything between stays.
        float rowTop = autocompleteTitleHeight + autocompleteButtonHeight * m_autocompleteIndex;
        float y = scroll.ScrollPosition.Y;
        float lowest = rowTop + autocompleteButtonHeight - (autocompleteBoxMaxSize.Y - autocompleteTitleHeight);
        if (y < lowest) y = lowest;
        if (y > rowTop) y = rowTop;
        // For the first rows lowest is negative, and a negative scroll position is kept out here.
        scroll.ScrollPosition = new Vector2(0f, Math.Max(0f, y));
    }
}
