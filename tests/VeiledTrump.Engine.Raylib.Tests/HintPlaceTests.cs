using System.Numerics;
using VeiledTrump.Engine.Raylib.Drawing;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Tests;

/// <summary>In a fan of overlapping cards (each drawn over the one before), every card's key badge stays in sight on its own card.</summary>
public sealed class HintPlaceTests
{
    [Theory]
    // The hand's spacing and card size, with the badge of a one-digit key, at design scale and doubled.
    [InlineData(72f, 92f, 133f, 1f)]
    [InlineData(72f, 92f, 133f, 2f)]
    public void Every_badge_of_a_fanned_hand_is_on_its_own_card_and_under_no_later_card(float spacing, float w, float h, float scale)
    {
        var size = new Vector2(w, h) * scale;
        float bw = 20f * scale, bh = 18f * scale;
        var centres = Enumerable.Range(0, 8).Select(i => new Vector2(640 + (i - 3.5f) * spacing * scale, 600 * scale)).ToArray();
        for (int i = 0; i < 8; i++)
        {
            var c = UiRenderer.HintCenter(HintPlace.AboveLeft, centres[i], size, bw, bh, scale);
            var badge = new RectangleF(c.X - bw / 2, c.Y - bh / 2, bw, bh);
            Assert.True(badge.X >= centres[i].X - size.X / 2 && badge.Right <= centres[i].X + size.X / 2, $"badge {i + 1} leaves its card");
            for (int j = i + 1; j < 8; j++)
            {
                // A later card may stand lifted (a playable card): it still covers only its own column.
                var later = new RectangleF(centres[j].X - size.X / 2, centres[j].Y - size.Y / 2 - 18f * scale, size.X, size.Y + 18f * scale);
                bool overlaps = badge.X < later.Right && later.X < badge.Right && badge.Y < later.Bottom && later.Y < badge.Bottom;
                Assert.False(overlaps, $"badge {i + 1} lies under card {j + 1}");
            }
        }
    }
}
