using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>Draws world text labels after the scene, facing the camera, sized by their distance.</summary>
/// <remarks>Each label's text is encoded for raylib once and again only when it changes.</remarks>
internal sealed unsafe class WorldLabelPass
{
    sealed class Cached
    {
        public int version = -1;
        public byte[] utf8 = [0];
    }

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
            if (!label.isActiveAndEnabled || label.color.a <= 0.003f || label.text.Length == 0) continue;
            var position = Poses.Position(label.transform);
            var d = position - view.CameraPosition;
            float z = Vector3.Dot(d, view.CameraForward);
            if (z < view.Near) continue;
            float x = Vector3.Dot(d, view.CameraRight), y = Vector3.Dot(d, view.CameraUp);
            float px = (x / (z * view.TanHalfX) + 1f) * 0.5f * view.Width;
            float pyFromTop = (1f - (y / (z * view.TanHalfY) + 1f) * 0.5f) * view.Height;
            float size = label.fontSize * label.transform.lossyScale.Y * view.Height / (2f * z * view.TanHalfY);
            if (size < 2f) continue;
            var cached = Encode(label);
            fixed (byte* text = cached.utf8)
            {
                float spacing = size * 0.05f;
                var extent = Raylib.MeasureTextEx(font, (sbyte*)text, size, spacing);
                var at = new Vector2(px - extent.X * 0.5f, pyFromTop - extent.Y * 0.5f);
                var fog = view.FogAt(position);
                var c = label.color;
                var shade = new Raylib_cs.Color((byte)20, (byte)30, (byte)50, (byte)(c.a * (1f - fog) * 150f));
                Raylib.DrawTextEx(font, (sbyte*)text, at + new Vector2(size * 0.04f, size * 0.05f), size, spacing, shade);
                var tint = Platform.Color.Lerp(c, new Platform.Color(view.FogColor.X, view.FogColor.Y, view.FogColor.Z, c.a), fog);
                Raylib.DrawTextEx(font, (sbyte*)text, at, size, spacing, RaylibConvert.ToRaylib(tint));
            }
        }
        if (++_frame % 300 == 0) Forget();
    }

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
            if (c.utf8.Length < n + 1) c.utf8 = new byte[n + 1];
            Encoding.UTF8.GetBytes(s, c.utf8);
            c.utf8[n] = 0;
            c.version = label.TextVersion;
        }
        return c;
    }

    void Forget()
    {
        _gone.Clear();
        foreach (var pair in _cache)
            if (pair.Key.IsDestroyed) _gone.Add(pair.Key);
        for (int i = 0; i < _gone.Count; i++) _cache.Remove(_gone[i]);
        _gone.Clear();
    }
}
