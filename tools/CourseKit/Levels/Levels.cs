/*
 * Joins the mode tables into one lazy sequence, so a plan is built only when its Make delegate is
 * invoked.
 */
namespace Korvantis.Tools.CourseKit;

/// <summary>Every level the kit writes, by number.</summary>
public static partial class Levels
{
    public static IEnumerable<(int Number, Func<LevelPlan> Make)> All
    {
        get
        {
            foreach (var l in FirstMode) yield return l;
            foreach (var l in RampMode) yield return l;
            foreach (var l in ProMode) yield return l;
        }
    }
}
