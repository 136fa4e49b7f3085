namespace Delve.Platform;

/// <summary>What the page was sent of one actor: position in hundredths of a unit, facing in degrees, hit points and alpha in thousandths.</summary>
internal readonly record struct WorldActorRecord(int Id, string Sprite, int X, int Y, int Z, int Facing, string Animation, int HitPoints, int Alpha)
{
    public static WorldActorRecord Of(WorldActor actor)
    {
        var p = actor.DrawnPosition;
        float facing = actor.DrawnFacing;
        int degrees = float.IsFinite(facing) ? (int)MathF.Round(facing) % 360 : 0;
        return new WorldActorRecord(
            actor.Id,
            actor.Sprite,
            WorldFrameDiff.Hundredths(p.X),
            WorldFrameDiff.Hundredths(p.Y),
            WorldFrameDiff.Hundredths(p.Z),
            degrees < 0 ? degrees + 360 : degrees,
            actor.Animation,
            actor.HitPoints < 0f || !float.IsFinite(actor.HitPoints) ? -1 : (int)MathF.Round(Math.Min(actor.HitPoints, 1f) * 1000f),
            float.IsFinite(actor.Alpha) ? (int)MathF.Round(Math.Clamp(actor.Alpha, 0f, 1f) * 1000f) : 1000);
    }
}
