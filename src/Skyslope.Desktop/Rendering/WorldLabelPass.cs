/*
 * Goes through the interface system's world texts in two separate passes that split them by
 * faceCamera. DrawInPlane runs inside the 3D view and builds glyph quads in world space; Draw
 * projects each label's position to pixels itself and so needs the 2D screen view. Both take their
 * text from Encode, which keeps one cache entry per label, and both fade colours towards the fog.
 * Draw also counts its calls and from time to time drops the entries of destroyed labels.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>
/// Draws world text labels: those that face the camera over the scene, sized by their distance; the
/// others flat in their object's plane (reading along its right, up along its up), inside the 3D view
/// so that the scene hides them where it stands in front.
/// </summary>
/// <remarks>Each label's text is encoded for raylib once and again only when it changes.</remarks>
internal sealed unsafe class WorldLabelPass
{
    sealed class Cached
    {
        /// <summary>
        /// Starts at -1 so that a new entry differs from the label's version and is encoded on
        /// first use.
        /// </summary>
        public int version = -1;
        public byte[] utf8 = [0];
        public int[] codepoints = new int[16];
        public int codepointCount;
    }

    /// <summary>
    /// Keyed by object identity, so two labels with the same text keep separate entries.
    /// </summary>
    readonly Dictionary<WorldText, Cached> _cache = new(ReferenceEqualityComparer.Instance);
    readonly List<WorldText> _gone = new();
    int _frame;

    public void Draw(Engine engine, Font font, in FrameView view)
    {
        var system = engine.TryGetService<InterfaceSystem>();
        if (system == null) return;
        var labels = system.WorldTexts;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            // An alpha of 0.003 is below one 8-bit step (1/255, about 0.0039), so such a label
            // would be practically invisible.
            if (!label.isActiveAndEnabled || !label.faceCamera || label.color.a <= 0.003f || label.text.Length == 0) continue;
            var position = Poses.Position(label.transform);
            var d = position - view.CameraPosition;
            float z = Vector3.Dot(d, view.CameraForward);
            // Also keeps the divisions by z below away from zero and from negative depths, which
            // would mirror labels behind the camera onto the screen.
            if (z < view.Near) continue;
            float x = Vector3.Dot(d, view.CameraRight), y = Vector3.Dot(d, view.CameraUp);
            // Maps -1..1 across the view to pixels: x = 5, z = 10, TanHalfX = 1 and a width of 800
            // give (0.5 + 1) * 0.5 * 800 = 600.
            float px = (x / (z * view.TanHalfX) + 1f) * 0.5f * view.Width;
            float pyFromTop = (1f - (y / (z * view.TanHalfY) + 1f) * 0.5f) * view.Height;
            // World height to pixels: a 0.9 high label at z = 10 with TanHalfY = 0.5 and a 720
            // pixel view is 0.9 * 720 / 10 = 64.8 pixels.
            float size = label.fontSize * label.transform.lossyScale.Y * view.Height / (2f * z * view.TanHalfY);
            if (size < 2f) continue;
            var cached = Encode(label);
            // Pinned because raylib reads the text through a raw pointer up to its closing zero.
            fixed (byte* text = cached.utf8)
            {
                float spacing = size * 0.05f;
                var extent = Raylib.MeasureTextEx(font, (sbyte*)text, size, spacing);
                var at = new Vector2(px - extent.X * 0.5f, pyFromTop - extent.Y * 0.5f);
                var fog = view.FogAt(position);
                var c = label.color;
                // The shadow fades out with fog, while the text below keeps its alpha and takes on
                // the fog's colour.
                var shade = new Raylib_cs.Color((byte)20, (byte)30, (byte)50, (byte)(c.a * (1f - fog) * 150f));
                Raylib.DrawTextEx(font, (sbyte*)text, at + new Vector2(size * 0.04f, size * 0.05f), size, spacing, shade);
                var tint = Platform.Color.Lerp(c, new Platform.Color(view.FogColor.X, view.FogColor.Y, view.FogColor.Z, c.a), fog);
                Raylib.DrawTextEx(font, (sbyte*)text, at, size, spacing, RaylibConvert.ToRaylib(tint));
            }
        }
        if (++_frame % 300 == 0) Forget();
    }

    /// <summary>
    /// Returns the label's entry, re-encoded only if TextVersion has moved on. The arrays are
    /// reused and only grow, so read them up to the zero byte or codepointCount, not to their
    /// length.
    /// </summary>
    Cached Encode(WorldText label)
    {
        if (!_cache.TryGetValue(label, out var c))
        {
            c = new Cached();
            _cache.Add(label, c);
        }
        if (c.version != label.TextVersion)
        {
            var s = label.text;
            int n = Encoding.UTF8.GetByteCount(s);
            // One byte more than the text for the closing zero: "GO!" needs 4.
            if (c.utf8.Length < n + 1) c.utf8 = new byte[n + 1];
            Encoding.UTF8.GetBytes(s, c.utf8);
            c.utf8[n] = 0;
            c.codepointCount = 0;
            // Runes rather than chars, so a surrogate pair counts as one codepoint and gets one
            // glyph.
            foreach (var rune in s.EnumerateRunes())
            {
                if (c.codepointCount == c.codepoints.Length) Array.Resize(ref c.codepoints, c.codepoints.Length * 2);
                c.codepoints[c.codepointCount++] = rune.Value;
            }
            c.version = label.TextVersion;
        }
        return c;
    }

    /// <summary>Draws the labels that lie in their object's plane; called inside the scene's 3D view.</summary>
    public void DrawInPlane(Engine engine, Font font, in FrameView view)
    {
        var system = engine.TryGetService<InterfaceSystem>();
        // DrawFlat divides by BaseSize, and a default Font has 0 there.
        if (system == null || font.BaseSize <= 0) return;
        var labels = system.WorldTexts;
        bool begun = false;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.isActiveAndEnabled || label.faceCamera || label.color.a <= 0.003f || label.text.Length == 0) continue;
            if (!begun)
            {
                // Flushes what is already batched under the old state; the state is touched only
                // once a label really needs drawing.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(font.Texture.Id);
                begun = true;
            }
            DrawFlat(label, Encode(label), font, view);
        }
        if (!begun) return;
        // The batched quads are drawn with the state in force at the flush, so flush before
        // restoring it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Builds one textured quad per visible glyph from the object's drawn pose. The matrix rows for
    /// right and up still carry the object's scale, so the text scales with it.
    /// </summary>
    static void DrawFlat(WorldText label, Cached text, Font font, in FrameView view)
    {
        var m = Poses.WorldMatrix(label.transform);
        var origin = m.Translation;
        var right = new Vector3(m.M11, m.M12, m.M13);
        var up = new Vector3(m.M21, m.M22, m.M23);
        // World units per font pixel: a fontSize of 0.8 with a BaseSize of 32 gives 0.025.
        float scale = label.fontSize / font.BaseSize;
        float spacing = label.fontSize * 0.05f;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        // Lay out as raylib does on screen (y down from the top of the line), centred on the object.
        float width = 0f;
        for (int i = 0; i < text.codepointCount; i++)
        {
            int g = Raylib.GetGlyphIndex(font, text.codepoints[i]);
            // Spacing goes only between glyphs, so three glyphs count two gaps and the line stays
            // centred.
            width += Advance(font, g) * scale + (i + 1 < text.codepointCount ? spacing : 0f);
        }
        float fog = view.FogAt(origin);
        var c = Platform.Color.Lerp(label.color, new Platform.Color(view.FogColor.X, view.FogColor.Y, view.FogColor.Z, label.color.a), fog);
        byte r = ToByte(c.r), gr = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        float x = -width * 0.5f;
        float top = label.fontSize * 0.5f;
        for (int i = 0; i < text.codepointCount; i++)
        {
            int cp = text.codepoints[i];
            int g = Raylib.GetGlyphIndex(font, cp);
            // Blanks get no quad but still move x on below.
            if (cp != ' ' && cp != '\t')
            {
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                // The padding widens the quad and its texture rectangle alike, so the glyph keeps
                // its size. Offsets are subtracted in y because the font measures down and the
                // plane's up points up.
                float x0 = x + (info.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2f * pad) * scale;
                float y0 = top - (info.OffsetY - pad) * scale, y1 = y0 - (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                // Flushes a batch without room for four more vertices; done before Begin so that
                // no quad is split.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(7); // quads
                Rlgl.Color4ub(r, gr, b, a);
                Corner(origin + right * x0 + up * y0, u0, v0);
                Corner(origin + right * x0 + up * y1, u0, v1);
                Corner(origin + right * x1 + up * y1, u1, v1);
                Corner(origin + right * x1 + up * y0, u1, v0);
                Rlgl.End();
            }
            x += Advance(font, g) * scale + spacing;
        }
    }

    /// <summary>
    /// A glyph with an advance of 0 moves on by the width of its texture rectangle instead.
    /// </summary>
    static float Advance(Font font, int glyph)
    {
        var info = font.Glyphs[glyph];
        return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
    }

    static void Corner(Vector3 p, float u, float v)
    {
        // The texture coordinate applies to the vertex that follows, so it must be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Collects the destroyed labels first and removes them afterwards; the list is emptied again
    /// at the end so that it does not keep them alive.
    /// </summary>
    void Forget()
    {
        _gone.Clear();
        foreach (var pair in _cache)
            if (pair.Key.IsDestroyed) _gone.Add(pair.Key);
        for (int i = 0; i < _gone.Count; i++) _cache.Remove(_gone[i]);
        _gone.Clear();
    }
}
