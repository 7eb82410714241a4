/*
 * Paints a level's answer grid onto a flat list of images, blue where the answer holds 1 and white
 * elsewhere.
 */
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Level;
using VarnokFramework;

namespace MainGame.Board;

/// <summary>The solved picture: one plain image per cell, line by line.</summary>
[ComponentName("MainGame.FinalMap")]
public sealed class FinalMap : Behaviour
{
    public static readonly Color FilledColor = BoardColor.Of(0f, 0f, 1f, 1f);
    public static readonly Color EmptyColor = BoardColor.Of(1f, 1f, 1f, 1f);

#pragma warning disable CA1051 // filled by the template, read by the success panel
    [SerializeField]
    public List<Image> Images = [];
#pragma warning restore CA1051

    public void DrawFinalImg(List<ConfigLine> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        int n = answer.Count;
        for (int i = 0; i < n; i++)
        {
            List<int> line = answer[i].Line;
            for (int j = 0; j < n; j++)
            {
                int at = (i * n) + j;
                // Indexes only rise, so once one is past the end no later cell has an image; those
                // already painted stay.
                if (at >= Images.Count)
                {
                    Log.w($"FinalMap: {Images.Count} images cannot show a {n} x {n} picture");
                    return;
                }

                // A line shorter than n reads as empty past its end.
                Images[at].Color = j < line.Count && line[j] == 1 ? FilledColor : EmptyColor;
            }
        }
    }
}
