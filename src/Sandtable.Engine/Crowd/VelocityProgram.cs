using System.Numerics;

namespace Sandtable.Engine.Crowd;

/// <summary>
/// Picks a velocity inside a disc of the maximum speed and on the permitted side of every line,
/// as close as possible to the preferred one. Lines are added one at a time; only when the
/// current answer breaks the new line is the answer moved onto that line. When no velocity
/// satisfies all lines, the one that breaks the worst line the least is taken instead.
/// </summary>
internal static class VelocityProgram
{
    private const float Epsilon = 1e-5f;

    public static Vector2 Solve(ReadOnlySpan<OrcaLine> lines, float maxSpeed, Vector2 preferred, Span<OrcaLine> scratch)
    {
        Vector2 result = default;
        int failed = SolvePlanar(lines, maxSpeed, preferred, false, ref result);
        if (failed < lines.Length)
            SolveLeastViolation(lines, failed, maxSpeed, scratch, ref result);
        return result;
    }

    /// <summary>Returns lines.Length on success, else the index of the first line that could not be met (result then holds the best answer for the lines before it).</summary>
    private static int SolvePlanar(ReadOnlySpan<OrcaLine> lines, float radius, Vector2 optimum, bool optimiseDirection, ref Vector2 result)
    {
        if (optimiseDirection)
            result = optimum * radius;
        else if (optimum.LengthSquared() > radius * radius)
            result = Vector2.Normalize(optimum) * radius;
        else
            result = optimum;

        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly OrcaLine line = ref lines[i];
            if (Cross(line.Direction, result - line.Point) >= 0f)
                continue;
            Vector2 kept = result;
            if (!SolveOnLine(lines, i, radius, optimum, optimiseDirection, ref result))
            {
                result = kept;
                return i;
            }
        }
        return lines.Length;
    }

    /// <summary>Best point on line lineNo inside the disc and on the permitted side of every earlier line.</summary>
    private static bool SolveOnLine(ReadOnlySpan<OrcaLine> lines, int lineNo, float radius, Vector2 optimum, bool optimiseDirection, ref Vector2 result)
    {
        ref readonly OrcaLine line = ref lines[lineNo];
        // Points p + t d of the line inside the disc: t in [-b - sqrt(disc), -b + sqrt(disc)].
        float b = Vector2.Dot(line.Point, line.Direction);
        float disc = b * b + radius * radius - line.Point.LengthSquared();
        if (disc < 0f)
            return false;
        float root = MathF.Sqrt(disc);
        float tMin = -b - root;
        float tMax = -b + root;

        for (int j = 0; j < lineNo; j++)
        {
            ref readonly OrcaLine other = ref lines[j];
            // Line j permits cross(dj, p + t d - pj) >= 0, that is a t >= -c.
            float a = Cross(other.Direction, line.Direction);
            float c = Cross(other.Direction, line.Point - other.Point);
            if (MathF.Abs(a) <= Epsilon)
            {
                if (c < 0f)
                    return false;
                continue;
            }
            float t = -c / a;
            if (a > 0f)
                tMin = Math.Max(tMin, t);
            else
                tMax = Math.Min(tMax, t);
            if (tMin > tMax)
                return false;
        }

        float tBest;
        if (optimiseDirection)
            tBest = Vector2.Dot(optimum, line.Direction) > 0f ? tMax : tMin;
        else
            tBest = Math.Clamp(Vector2.Dot(line.Direction, optimum - line.Point), tMin, tMax);
        result = line.Point + tBest * line.Direction;
        return true;
    }

    /// <summary>
    /// For crowded agents whose lines leave no room: minimise the largest distance by which a
    /// line is broken. Each line that is broken by more than the current worst is met by
    /// searching along the bisectors between it and the earlier lines.
    /// </summary>
    private static void SolveLeastViolation(ReadOnlySpan<OrcaLine> lines, int begin, float radius, Span<OrcaLine> scratch, ref Vector2 result)
    {
        float worst = 0f;
        for (int i = begin; i < lines.Length; i++)
        {
            ref readonly OrcaLine line = ref lines[i];
            if (Cross(line.Direction, line.Point - result) <= worst)
                continue;

            int n = 0;
            for (int j = 0; j < i; j++)
            {
                ref readonly OrcaLine other = ref lines[j];
                float det = Cross(line.Direction, other.Direction);
                Vector2 point;
                if (MathF.Abs(det) <= Epsilon)
                {
                    if (Vector2.Dot(line.Direction, other.Direction) > 0f)
                        continue; // same direction: the other line never binds harder
                    point = 0.5f * (line.Point + other.Point);
                }
                else
                {
                    point = line.Point + (Cross(other.Direction, line.Point - other.Point) / det) * line.Direction;
                }
                Vector2 dir = other.Direction - line.Direction;
                float len = dir.Length();
                if (len <= Epsilon)
                    continue;
                scratch[n].Point = point;
                scratch[n].Direction = dir / len;
                n++;
            }

            Vector2 kept = result;
            Vector2 inward = new(-line.Direction.Y, line.Direction.X);
            if (SolvePlanar(scratch[..n], radius, inward, true, ref result) < n)
                result = kept; // rounding left no room; the previous answer is the best we have
            worst = Cross(line.Direction, line.Point - result);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
