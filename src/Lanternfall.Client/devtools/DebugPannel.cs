using System.Globalization;
using System.Text;
using Lanternfall.Engine;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// A hidden log console for testers. Dragging the pointer, in one press, through the quadrants of the panel's
/// rectangle in the order of <see cref="key"/> opens it; from then on it lists the log, newest first, as
/// coloured one-line titles with a time stamp, in <see cref="row_max_len"/> rows; tapping a row shows the whole
/// message with its stack trace. Not registered in Lua: a scene places it (see <see cref="DebugPannelDocument"/>).
/// </summary>
public sealed class DebugPannel : Component
{
    public const int row_max_len = 128;
    public const int key_max_len = 64;
    public const string key = "212141434";

    /// <summary>Row height in the list's units when the template does not give one.</summary>
    private const float DefaultRowHeight = 44f;

    /// <summary>The panel's root, brought to the front when the panel opens.</summary>
    public SceneObject? parent;

    /// <summary>The list window; hidden at start.</summary>
    public SceneObject? obj;

    /// <summary>The detail window.</summary>
    public SceneObject? obj2;

    public Text? txtDetail;

    /// <summary>Close.</summary>
    public Button? bt1;

    /// <summary>Close and release the rows.</summary>
    public Button? bt2;

    /// <summary>Close the detail window.</summary>
    public Button? bt3;

    public DebugPannelItem?[]? items;
    public bool initialized;
    public int pos;
    public char[] str = new char[key_max_len];
    public List<string> titles = new(row_max_len);
    public List<string> details = new(row_max_len);
    public UIRect? rt;
    public bool down;

    // How the log shows an error raised in Lua: the exception's type, then Lua's message and traceback.
    private static readonly string LuaExceptionPrefix = typeof(Lanternfall.Lua.LuaException).FullName + ":";
    private const string LuaTracebackHeader = "stack traceback:";

    private bool subscribed;

    /// <summary>Takes a log message while the rows exist (main thread only).</summary>
    public void HandleLog(string message, string stackTrace, LogType type)
    {
        if (!initialized)
        {
            return;
        }

        message ??= string.Empty;
        var format = type switch
        {
            LogType.Error => "<color=red>{0}</color>",
            LogType.Warning => "<color=yellow>{0}</color>",
            _ => "{0}",
        };
        var text = StripTags(message);
        var lineFeed = text.IndexOf('\n');
        if (lineFeed >= 0)
        {
            text = text[..lineFeed];
        }

        // What the stripping leaves is a "<" that nothing closes on its line, yet the title's own closing tag
        // would close it: shown as the look-alike "‹", it opens no tag (the markup has no escape).
        text = text.Replace('<', '‹');

        // A space parts the time stamp from the text, which would otherwise run into its bracket.
        var title = "<color=#95F7E7>[" + DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "]</color> "
            + string.Format(CultureInfo.InvariantCulture, format, text);
        var detail = DetailOf(message, stackTrace);
        if (titles.Count >= row_max_len)
        {
            titles.RemoveAt(titles.Count - 1);
        }

        if (details.Count >= row_max_len)
        {
            details.RemoveAt(details.Count - 1);
        }

        titles.Insert(0, title);
        details.Insert(0, detail);
        refreshText();
    }

    /// <summary>Sets every row that has a title to its title; rows without one keep their text.</summary>
    public void refreshText()
    {
        if (items is null)
        {
            return;
        }

        for (var i = 0; i < items.Length && i < titles.Count; i++)
        {
            if (items[i]?.txt is { } txt)
            {
                txt.Value = titles[i];
            }
        }
    }

    /// <summary>Close: hides the list and the detail window; messages are still collected.</summary>
    public void onClick1()
    {
        obj?.SetShown(false);
        obj2?.SetShown(false);
    }

    /// <summary>Close and release the rows: no more messages are collected until the panel opens again.</summary>
    public void onClick2()
    {
        onClick1();
        destroy();
    }

    /// <summary>Closes the detail window.</summary>
    public void onClick3() => obj2?.SetShown(false);

    /// <summary>Shows the whole message of row <paramref name="index"/>, if it has one.</summary>
    public void onClickText(int index)
    {
        if (index < 0 || index >= details.Count || txtDetail is null)
        {
            return;
        }

        txtDetail.Value = details[index];
        FitDetail();
        obj2?.SetShown(true);
    }

    /// <summary>Makes the rows: one copy of the template "Viewport/Content/Prefab" of the list per row.</summary>
    public void init()
    {
        var template = obj?.Placement.Find("Viewport/Content/Prefab")
            ?? throw new InvalidOperationException($"The log panel '{Name}' needs a row template at Viewport/Content/Prefab under its list window.");
        initialized = true;
        Listen(true);
        items = new DebugPannelItem?[row_max_len];
        var content = template.Parent!;
        var height = template is UIRect r && r.Rect.Height > 0f ? r.Rect.Height : DefaultRowHeight;
        for (var i = 0; i < row_max_len; i++)
        {
            var row = Copy(template.SceneObject, content);
            var wrap = row.Placement.Find("Wrap")
                ?? throw new InvalidOperationException($"The log panel's row template needs a child named Wrap.");
            row.SetShown(true);
            var item = wrap.SceneObject.AttachComponent<DebugPannelItem>();
            item.dp = this;
            item.index = i;
            item.txt = row.FindComponent<Text>();
            wrap.MoveToFront();

            // The engine has no layout groups: the rows stack from the top of the content by hand.
            if (row.Placement is UIRect rowRect)
            {
                rowRect.AnchorOffset = rowRect.AnchorOffset with { Y = -i * height };
            }

            items[i] = item;
        }

        if (content is UIRect contentRect)
        {
            contentRect.SetAxisSize(RectAxis.Vertical, row_max_len * height);
        }

        refreshText();
    }

    /// <summary>Releases the rows; the kept messages stay, but nothing new is collected until the next opening.</summary>
    public void destroy()
    {
        if (items is not null)
        {
            for (var i = 0; i < items.Length; i++)
            {
                var item = items[i];
                if (item is not null)
                {
                    item.dp = null;
                    item.txt = null;
                    var row = item.Placement.Parent?.SceneObject;
                    Destroy(row is null ? item.SceneObject : row);
                }

                items[i] = null;
            }
        }

        initialized = false;
        Listen(false);
    }

    protected override void OnFirstFrame()
    {
        obj?.SetShown(false);
        pos = 0;
        str = new char[key_max_len];
        titles = new List<string>(row_max_len);
        details = new List<string>(row_max_len);
        down = false;
        initialized = false;
        rt = Placement as UIRect;
        bt1?.OnClick.Listen(onClick1);
        bt2?.OnClick.Listen(onClick2);
        bt3?.OnClick.Listen(onClick3);
    }

    protected override void Update()
    {
        if (!down)
        {
            // A press released within the same frame drew nothing; treating it as held would record the pointer
            // hovering afterwards and spoil the next real gesture.
            if (Input.ButtonWentDown(0) && Input.IsButtonHeld(0))
            {
                down = true;
            }

            return;
        }

        if (rt is not null && UIRectMath.ScreenToRectPoint(rt, Input.PointerPosition, out var local))
        {
            var code = Quadrant(local);
            if (code != '\0' && pos < key_max_len && (pos == 0 || str[pos - 1] != code))
            {
                str[pos++] = code;
            }
        }

        if (Input.ButtonWentUp(0))
        {
            down = false;
            if (IsKey())
            {
                Open();
            }

            pos = 0;
        }
    }

    // Without this the log event would keep calling a destroyed panel.
    protected override void OnDestroyed() => Listen(false);

    /// <summary>
    /// The message and the stack to show under it. An error raised in Lua is logged with its exception, whose
    /// text repeats the message and then lists the host's own frames, which say nothing of the script; its
    /// message already ends in Lua's traceback (file and line of each frame), and that is its stack.
    /// </summary>
    private static string DetailOf(string message, string? stackTrace)
    {
        stackTrace ??= string.Empty;
        if (!stackTrace.StartsWith(LuaExceptionPrefix, StringComparison.Ordinal))
        {
            return message + "\n" + stackTrace;
        }

        if (message.Contains(LuaTracebackHeader, StringComparison.Ordinal))
        {
            return message;
        }

        // A syntax error has no traceback: the message names the file and line.
        return message + "\n";
    }

    private static char Quadrant(System.Numerics.Vector2 p) => (p.X, p.Y) switch
    {
        ( > 0, > 0) => '1',
        ( > 0, < 0) => '2',
        ( < 0, < 0) => '3',
        ( < 0, > 0) => '4',
        _ => '\0',
    };

    /// <summary>
    /// Removes every match of the pattern &lt;(.*?)&gt; (shortest, within one line). Written out so that a long
    /// line of unclosed "&lt;" costs one pass instead of a scan to the line's end from each of them.
    /// </summary>
    private static string StripTags(string s)
    {
        if (s.IndexOf('<') < 0)
        {
            return s;
        }

        var sb = new StringBuilder(s.Length);
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c != '<')
            {
                sb.Append(c);
                i++;
                continue;
            }

            var end = i + 1;
            while (end < s.Length && s[end] != '>' && s[end] != '\n')
            {
                end++;
            }

            if (end < s.Length && s[end] == '>')
            {
                i = end + 1;
                continue;
            }

            // Nothing closes on the rest of this line, so no later "<" on it can match either.
            sb.Append(s, i, end - i);
            i = end;
        }

        return sb.ToString();
    }

    /// <summary>
    /// Listens to the log only while messages are collected: with a listener the log takes the stack trace of
    /// every message, which a closed, never-opened panel has no use for.
    /// </summary>
    private void Listen(bool on)
    {
        if (on == subscribed)
        {
            return;
        }

        if (on)
        {
            Log.MessageReceived += HandleLog;
        }
        else
        {
            Log.MessageReceived -= HandleLog;
        }

        subscribed = on;
    }

    private bool IsKey()
    {
        if (pos != key.Length)
        {
            return false;
        }

        for (var i = 0; i < pos; i++)
        {
            if (str[i] != key[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Open()
    {
        if (!initialized)
        {
            init();
        }

        obj?.SetShown(true);
        parent?.Placement.MoveToFront();
    }

    private void FitDetail()
    {
        if (txtDetail?.Placement is not UIRect rect)
        {
            return;
        }

        // The detail text is the content of its scroll view: as tall as the message, at least as tall as the view.
        var view = rect.Parent is UIRect viewport ? viewport.Rect.Height : 0f;
        rect.SetAxisSize(RectAxis.Vertical, MathF.Max(view, txtDetail.NaturalHeight));
        rect.AnchorOffset = rect.AnchorOffset with { Y = 0f };
    }
}
