using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>The finish: a chequered banner on two striped posts across the track, a white line on the dirt,
/// and the judge's post with its round sign on the inside rail.</summary>
public static class FinishArch
{
    public static void Build(MeshWriter lit, MeshWriter unlit, RaceContext ctx, CourseMap map)
    {
        var layout = ctx.Layout;
        var rot = ctx.FinishRotation;
        var origin = ctx.FinishPosition;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 At(float x, float y, float z) => new Vector3(origin.X, 0, origin.Z) + right * x + Vector3.UnitY * y + fwd * z;

        float postX = layout.RailOffset + 0.7f;
        const float height = 6.2f, bannerTop = 6.0f, bannerBottom = 4.6f;
        for (int s = -1; s <= 1; s += 2)
        {
            // Red and white bands up each post, a gold ball on top.
            const int bands = 8;
            for (int b = 0; b < bands; b++)
            {
                float y0 = height * b / bands, y1 = height * (b + 1) / bands;
                lit.Add(Shapes.Cylinder10, At(s * postX, (y0 + y1) * 0.5f, 0), rot, new Vector3(0.2f, y1 - y0, 0.2f), b % 2 == 0 ? Palette.Red : Palette.White);
            }
            lit.Add(Shapes.Cylinder10, At(s * postX, 0.1f, 0), rot, new Vector3(0.45f, 0.2f, 0.45f), Palette.OffWhite);
            lit.Add(Shapes.Ball, At(s * postX, height + 0.2f, 0), rot, new Vector3(0.28f), Palette.Yellow);
            // A pennant on a short mast above each post.
            lit.Beam(At(s * postX, height + 0.3f, 0), At(s * postX, height + 1.5f, 0), new Vector2(0.05f, 0.05f), Palette.White);
            unlit.Add(Shapes.Cube, At(s * postX - s * 0.45f, height + 1.25f, 0), rot, new Vector3(0.9f, 0.45f, 0.03f), Palette.Red);
        }

        // The chequered banner: flat squares on both faces of a thin board, drawn unlit so they stay crisp.
        float span = postX * 2f - 0.2f;
        int cols = Math.Max(8, (int)MathF.Round(span / 0.7f));
        float sq = span / cols;
        int rows = (int)MathF.Round((bannerTop - bannerBottom) / sq);
        float rowH = (bannerTop - bannerBottom) / rows;
        lit.Add(Shapes.Cube, At(0, (bannerTop + bannerBottom) * 0.5f, 0), rot, new Vector3(span + 0.1f, bannerTop - bannerBottom + 0.16f, 0.1f), Palette.Navy);
        for (int face = -1; face <= 1; face += 2)
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    var colour = (r + c) % 2 == 0 ? Palette.Black : Palette.White;
                    var centre = At(-span * 0.5f + sq * (c + 0.5f), bannerBottom + rowH * (r + 0.5f), face * 0.06f);
                    unlit.Add(Shapes.Cube, centre, rot, new Vector3(sq, rowH, 0.01f), colour);
                }

        // The line on the track.
        float lineY = CourseSurface.Lift + 0.01f;
        lit.Add(Shapes.Cube, At(0, lineY, 0), rot, new Vector3(layout.Width + 0.4f, 0.02f, 0.35f), Palette.White);

        // The judge's post on the infield rail: a tall white pole with a round red-and-white sign.
        float judgeX = map.InfieldSide * (layout.RailOffset + 0.4f);
        lit.Add(Shapes.Cylinder10, At(judgeX, 1.6f, 2.5f), rot, new Vector3(0.09f, 3.2f, 0.09f), Palette.White);
        var signRot = rot * MathX.Euler(90, 0, 0);
        lit.Add(Shapes.Cylinder10, At(judgeX, 3.3f, 2.5f), signRot, new Vector3(0.55f, 0.06f, 0.55f), Palette.Red);
        lit.Add(Shapes.Cylinder10, At(judgeX, 3.3f, 2.5f), signRot, new Vector3(0.35f, 0.08f, 0.35f), Palette.White);
    }
}
