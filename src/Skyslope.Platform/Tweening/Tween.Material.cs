/*
 * Reads and writes a material's colour for the tween, either as all four channels or as the alpha
 * alone, carried in slot x.
 */
namespace Skyslope.Platform;

public partial class Tween
{
    partial void ReadMaterial(ref Slots value)
    {
        var c = ((Material)_subject!).color;
        value = _kind == TweenKind.MaterialAlpha ? new Slots(c.a) : Slots.Of(c);
    }

    partial void WriteMaterial(Slots value)
    {
        var m = (Material)_subject!;
        m.color = _kind == TweenKind.MaterialAlpha ? m.color.WithAlpha((float)value.x) : value.Color;
    }
}
