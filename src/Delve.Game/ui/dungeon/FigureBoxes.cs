using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Where the page draws a world's figures and their bars, on the canvas in reference pixels (as the
/// page's world view paints them): a figure's side is twice the drawn width of half a cell beside
/// its foot (a pet's 1.1 times it), at least <see cref="DungeonWorldView.ActorMinSide"/>; it stands
/// 0.95 of its side above its foot; a bar is 0.7 of the side wide, its top 1.02 sides above the foot.
/// </summary>
internal static class FigureBoxes
{
    public const string PetPrefix = "pet/";
    public const string HeroPrefix = "hero/";
    public const string FlightPrefix = DungeonWorldView.FlightSprite;

    public const float Rise = 0.95f;
    public const float PetSpan = 1.1f;
    public const float FigureSpan = 2f;
    public const float BarWidth = 0.7f;
    public const float BarRise = 1.02f;
    public const float BarHeight = 0.07f;
    public const float BarMinHeight = 4f;

    public static bool IsPet(WorldActor actor) => actor.Sprite.StartsWith(PetPrefix, StringComparison.Ordinal);

    /// <summary>The player's own hero (a stored player met in a duel is drawn as a hero marked "-foe").</summary>
    public static bool IsOwnHero(WorldActor actor) =>
        actor.Sprite.StartsWith(HeroPrefix, StringComparison.Ordinal) && !actor.Sprite.EndsWith(DungeonWorldView.RivalSuffix, StringComparison.Ordinal);

    /// <summary>
    /// The box an actor's figure is drawn in and, when it shows its hit points, its bar's box (else
    /// an empty box); false for a flight, a hidden figure or one behind the eye.
    /// </summary>
    public static bool TryOf(WorldView world, WorldActor actor, out UiBox figure, out UiBox bar)
    {
        figure = bar = default;
        if (actor.Sprite.Length == 0 || actor.Alpha <= 0f || actor.Sprite.StartsWith(FlightPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        var foot = actor.DrawnPosition;
        var view = world.Projection;
        if (!view.TryWorldToScreen(foot, out var q, out _))
        {
            return false;
        }

        float half = view.TryWorldToScreen(foot + new Vector3(world.CellSize / 2f, 0f, 0f), out var e, out _) ? MathF.Abs(e.X - q.X) : 0f;
        float side = MathF.Max(DungeonWorldView.ActorMinSide, half * (IsPet(actor) ? PetSpan : FigureSpan));
        figure = new UiBox(q.X - (side / 2f), q.Y - (side * Rise), side, side);
        if (actor.HitPoints >= 0f)
        {
            float w = side * BarWidth;
            bar = new UiBox(q.X - (w / 2f), q.Y - (side * BarRise), w, MathF.Max(BarMinHeight, side * BarHeight));
        }

        return true;
    }

    /// <summary>The boxes of the world's figures (those the filter takes) and of the bars over them.</summary>
    public static List<UiBox> Of(WorldView world, Func<WorldActor, bool> figures, Func<WorldActor, bool> bars)
    {
        var boxes = new List<UiBox>();
        foreach (var actor in world.Actors)
        {
            if (TryOf(world, actor, out var figure, out var bar))
            {
                if (figures(actor))
                {
                    boxes.Add(figure);
                }

                if (bar.Width > 0f && bars(actor))
                {
                    boxes.Add(bar);
                }
            }
        }

        return boxes;
    }
}
