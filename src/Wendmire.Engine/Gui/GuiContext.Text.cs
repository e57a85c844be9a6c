using System.Numerics;

namespace Wendmire.Engine;

public sealed partial class GuiContext
{
    // Editing state of the focused text control; -1 puts the caret at the end.
    private int caret = -1;
    private Vector2 editScroll;

    /// <summary>
    /// A one-line text field. A click focuses it (so does <see cref="FocusControl"/>); while focused it takes the
    /// frame's typed text: characters insert at the caret, '\b' and '\x7f' delete back and forward, the arrow keys,
    /// Home and End move the caret. Return is not inserted: the text stays as it is and game code reads the key.
    /// </summary>
    /// <param name="maxLength">Most 16-bit units typing may reach; 0 for no limit. Longer text set by code is kept.</param>
    public string TextField(Rect rect, string text, int maxLength = 0, GuiStyle? style = null) =>
        TextControl(rect, text, maxLength, null, multiline: false, style ?? Skin.TextField);

    /// <summary>A text field that shows one mask character per 16-bit unit of the real text.</summary>
    public string PasswordField(Rect rect, string password, char maskChar, int maxLength = 0, GuiStyle? style = null) =>
        TextControl(rect, password, maxLength, maskChar, multiline: false, style ?? Skin.TextField);

    /// <summary>A multi-line text field: Return inserts a line break; wraps when its style does.</summary>
    public string TextArea(Rect rect, string text, int maxLength = 0, GuiStyle? style = null) =>
        TextControl(rect, text, maxLength, null, multiline: true, style ?? Skin.TextArea);

    private string TextControl(Rect rect, string? text, int maxLength, char? mask, bool multiline, GuiStyle style)
    {
        text ??= "";
        int id = NextControl();
        Rect screen = ToScreen(rect);
        bool wasFocused = focusId == id;
        var pointer = Interact(id, screen, takesFocus: true);
        Rect content = style.Padding.Remove(rect);
        var view = new TextView(this, style, content, mask is char m ? new string(m, text.Length) : text, wasFocused ? editScroll : Vector2.Zero);

        if (pointer.Pressed)
        {
            editScroll = wasFocused ? editScroll : Vector2.Zero;
            caret = view.CaretAt(MousePosition);
        }
        bool focused = focusId == id && Enabled;
        if (focused)
        {
            string edited = Edit(text, maxLength, multiline);
            if (!ReferenceEquals(edited, text))
            {
                text = edited;
                Changed = true;
                view = new TextView(this, style, content, mask is char mc ? new string(mc, text.Length) : text, editScroll);
            }
            editScroll = view.Reveal(caret);
            view = view.WithScroll(editScroll);
        }

        var (state, background) = style.Resolve(pointer.Hover, false, focused, false);
        if (background is not null) EmitBackground(rect, background, style.Border);
        Color color = state.TextColor * Tint(ContentColor);
        if (view.Text.Length > 0) EmitText(view.DrawRect, view.Text, style, color, view.Anchor, content);
        if (focused)
        {
            Vector2 at = view.CaretPosition(caret);
            Emit(new GuiDrawCommand(GuiDrawKind.FillRect, ToScreen(new Rect(at.X, at.Y, 1, view.LineHeight)),
                Top.Clip.Intersect(ToScreen(content.Inset(-1, 0, -1, 0))), style.CaretColor is { } caretColor ? caretColor * Tint(ContentColor) : color, Depth));
        }
        return text;
    }

    /// <summary>Applies the frame's typed text and caret keys; returns the same instance when nothing changed.</summary>
    private string Edit(string text, int maxLength, bool multiline)
    {
        if (caret < 0 || caret > text.Length) caret = text.Length;
        string original = text;
        string typed = Input.InputString;
        bool Fits(int units) => maxLength <= 0 || text.Length + units <= maxLength;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            switch (c)
            {
                case '\b':
                    if (caret == 0) break;
                    int back = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
                    text = text.Remove(caret - back, back);
                    caret -= back;
                    break;
                case '\x7f':
                    if (caret >= text.Length) break;
                    int forward = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
                    text = text.Remove(caret, forward);
                    break;
                case '\r' or '\n':
                    if (c == '\n' && i > 0 && typed[i - 1] == '\r') break; // one break for "\r\n"
                    if (multiline && Fits(1)) text = Insert(text, "\n");
                    break;
                case < ' ':
                    break; // tabs and other controls are not text
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
                    {
                        if (Fits(2)) text = Insert(text, typed.Substring(i, 2));
                        i++;
                    }
                    else if (Fits(1))
                    {
                        text = Insert(text, c.ToString());
                    }
                    break;
            }
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow) && caret > 0)
            caret -= caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
        if (Input.GetKeyDown(KeyCode.RightArrow) && caret < text.Length)
            caret += caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
        if (Input.GetKeyDown(KeyCode.Home))
            caret = multiline && caret > 0 ? text.LastIndexOf('\n', caret - 1) + 1 : 0;
        if (Input.GetKeyDown(KeyCode.End))
            caret = multiline && text.IndexOf('\n', caret) is var n and >= 0 ? n : text.Length;
        return text == original ? original : text;

        string Insert(string s, string what)
        {
            s = s.Insert(caret, what);
            caret += what.Length;
            return s;
        }
    }

    /// <summary>
    /// Where a field's text goes: its lines, how it is anchored, and how far it is scrolled. Text that fits keeps the
    /// style's alignment; text that overflows is anchored to the top-left and scrolls so the caret stays in view.
    /// </summary>
    private readonly struct TextView
    {
        private readonly GuiContext gui;
        private readonly GuiStyle style;
        private readonly Rect content;
        private readonly List<TextLine> lines;
        private readonly float[] lineWidths;
        private readonly Vector2 textSize;

        public TextView(GuiContext gui, GuiStyle style, Rect content, string text, Vector2 scroll)
        {
            this.gui = gui;
            this.style = style;
            this.content = content;
            Text = text;
            LineHeight = gui.LineHeight(style);
            lines = TextWrapper.Wrap(text, style.WordWrap ? content.Width : 0, gui.TextMeasurer, gui.FontOf(style), gui.FontSize(style));
            lineWidths = new float[lines.Count];
            float widest = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                lineWidths[i] = Width(lines[i].Start, lines[i].End);
                widest = MathF.Max(widest, lineWidths[i]);
            }
            textSize = new Vector2(widest, lines.Count * LineHeight);
            bool overX = textSize.X > content.Width, overY = textSize.Y > content.Height;
            int col = overX ? 0 : (int)style.Alignment % 3, row = overY ? 0 : (int)style.Alignment / 3;
            Anchor = (TextAnchor)(row * 3 + col);
            Scroll = new Vector2(overX ? Math.Clamp(scroll.X, 0, textSize.X - content.Width + 1) : 0,
                overY ? Math.Clamp(scroll.Y, 0, textSize.Y - content.Height) : 0);
            DrawRect = new Rect(content.X - Scroll.X, content.Y - Scroll.Y,
                MathF.Max(content.Width, textSize.X + 1), MathF.Max(content.Height, textSize.Y));
        }

        public string Text { get; }
        public float LineHeight { get; }
        public TextAnchor Anchor { get; }
        public Vector2 Scroll { get; }
        public Rect DrawRect { get; }

        public TextView WithScroll(Vector2 scroll) => new(gui, style, content, Text, scroll);

        /// <summary>Top-left of the caret before unit <paramref name="index"/>, in container coordinates.</summary>
        public Vector2 CaretPosition(int index)
        {
            int line = LineOf(index);
            return new Vector2(LineX(line) + Width(lines[line].Start, index), LineY(line));
        }

        /// <summary>The caret index nearest a point in container coordinates.</summary>
        public int CaretAt(Vector2 point)
        {
            int line = Math.Clamp((int)MathF.Floor((point.Y - LineY(0)) / LineHeight), 0, lines.Count - 1);
            float x = point.X - LineX(line);
            var l = lines[line];
            int best = l.Start;
            float bestDistance = MathF.Abs(x);
            for (int i = l.Start + 1; i <= l.End; i++)
            {
                if (i < l.End && char.IsLowSurrogate(Text[i]) && char.IsHighSurrogate(Text[i - 1])) continue;
                float d = MathF.Abs(Width(l.Start, i) - x);
                if (d >= bestDistance) continue;
                best = i;
                bestDistance = d;
            }
            return best;
        }

        /// <summary>The scroll that brings the caret into view, moving as little as it can.</summary>
        public Vector2 Reveal(int index)
        {
            Vector2 at = CaretPosition(index) + Scroll - content.Position; // unscrolled, content-relative
            float x = Scroll.X, y = Scroll.Y;
            if (at.X - x > content.Width - 1) x = at.X - content.Width + 1;
            if (at.X < x) x = at.X;
            if (at.Y + LineHeight - y > content.Height) y = at.Y + LineHeight - content.Height;
            if (at.Y < y) y = at.Y;
            return new Vector2(MathF.Max(0, x), MathF.Max(0, y));
        }

        private int LineOf(int index)
        {
            for (int i = 0; i < lines.Count; i++)
                if (index <= lines[i].End) return i;
            return lines.Count - 1;
        }

        private float LineX(int line) => DrawRect.X + (DrawRect.Width - lineWidths[line]) * ((int)Anchor % 3) / 2f;

        private float LineY(int line) => DrawRect.Y + (DrawRect.Height - textSize.Y) * ((int)Anchor / 3) / 2f + line * LineHeight;

        private float Width(int from, int to) =>
            to <= from ? 0 : gui.TextMeasurer.Measure(Text.Substring(from, to - from), gui.FontOf(style), gui.FontSize(style)).X;
    }
}
