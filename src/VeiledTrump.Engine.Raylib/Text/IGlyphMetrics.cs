namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>Advance widths of one font at one size, in the units the layout is made in.</summary>
internal interface IGlyphMetrics
{
    float Advance(char c);
}
