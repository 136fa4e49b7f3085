/*
 * Remembers, per world name, the rounded values a page was last sent and turns the current worlds
 * into a JSON message of the differences. Write gathers the drawn worlds, tests each with Changed,
 * which only reads, and stops there if none differs. Otherwise WriteWorld emits each world against
 * its Sent entry and then brings that entry up to date, so both must compare the same things at
 * the same rounding. The lists, buffer and writer are reused between calls, so the span from
 * Written holds only until the next Write, and calls must not overlap.
 */
using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// What one page was last sent of the worlds its views draw, and the "w" member that brings it to
/// the current frame: per world name <c>{"g":{whole grid},"sa":[new sprite names],"c":[cell, ground,
/// top, fog, marker, …],"dy":[cell, lift, …],"p":[projection],"a":[[id,{changed}]],"ad":[removed ids]}</c>.
/// "dy" lists every cell raised or sunk (in world units) whenever that list changes. A grid goes
/// whole once per level (its layers run-length coded as value, count pairs), then only changed
/// cells; an unchanged world writes nothing.
/// </summary>
public sealed class WorldFrameDiff
{
    /// <summary>
    /// Entries outlive the views: a world that is not drawn for a while and then returns gets only
    /// its differences, until Reset drops the entries.
    /// </summary>
    private readonly Dictionary<string, Sent> _sent = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs parallel to _names: the same index in both is one world.
    /// </summary>
    private readonly List<WorldView> _worlds = new();
    private readonly List<string> _names = new();
    private readonly List<int> _changedCells = new();
    private readonly List<int> _removed = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _json;

    /// <summary>The last message written by <see cref="Write(IReadOnlyList{UiView})"/>; empty when nothing changed.</summary>
    public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;

    /// <summary>
    /// Writes the object of the worlds the views draw that changed since the last call into
    /// <see cref="Written"/>; false (nothing written) when none changed. A world seen for the
    /// first time, or after <see cref="Reset"/>, goes whole.
    /// </summary>
    public bool Write(IReadOnlyList<UiView> views)
    {
        // Emptied before anything is compared, so Written is already empty when the method returns
        // false.
        _buffer.ResetWrittenCount();
        _worlds.Clear();
        _names.Clear();
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            // A name goes into the message once; when several views share it, the first one with a
            // state supplies the world.
            if (view.state != null && !_names.Contains(view.world))
            {
                _names.Add(view.world);
                _worlds.Add(view.state);
            }
        }

        bool any = false;
        for (int i = 0; i < _worlds.Count; i++)
        {
            any |= Changed(_names[i], _worlds[i]);
        }

        if (!any)
        {
            return false;
        }

        var json = _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
        json.Reset(_buffer);
        json.WriteStartObject();
        // Once one world differs, each gathered world gets an object; one without changes gets an
        // empty one.
        for (int i = 0; i < _worlds.Count; i++)
        {
            WriteWorld(json, _names[i], _worlds[i]);
        }

        json.WriteEndObject();
        // The writer holds back bytes until flushed; without this Written could miss the end of
        // the message.
        json.Flush();
        return true;
    }

    /// <summary>Makes every world go whole in the next message.</summary>
    public void Reset() => _sent.Clear();

    /// <summary>
    /// Rounds to whole hundredths, so 1.234 gives 123. The clamp keeps the product within 2e9,
    /// which fits an int; a value that is not finite gives 0.
    /// </summary>
    internal static int Hundredths(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -2e7f, 2e7f) * 100f) : 0;

    /// <summary>
    /// Compares at the precision that is sent, so a move too small to alter the rounded value does
    /// not cause a message. Anything WriteWorld newly emits needs a test here too, or its change
    /// waits until something else differs.
    /// </summary>
    private bool Changed(string name, WorldView world)
    {
        if (!_sent.TryGetValue(name, out var sent) || sent.Generation != world.Generation || sent.Sprites != world.Sprites.Count
            || sent.Projection != ProjectionRecord.Of(world.Projection))
        {
            return true;
        }

        if (!world.Ground.AsSpan().SequenceEqual(sent.Ground) || !world.Top.AsSpan().SequenceEqual(sent.Top)
            || !world.Fog.AsSpan().SequenceEqual(sent.Fog) || !world.Marker.AsSpan().SequenceEqual(sent.Marker)
            || LiftsChanged(world, sent))
        {
            return true;
        }

        // Equal counts, and each current id found with an equal record, also prove that no actor
        // was removed, since ids are unique within a world.
        var actors = world.Actors;
        if (actors.Count != sent.Actors.Count)
        {
            return true;
        }

        for (int i = 0; i < actors.Count; i++)
        {
            if (!sent.Actors.TryGetValue(actors[i].Id, out var old) || old != WorldActorRecord.Of(actors[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void WriteWorld(Utf8JsonWriter json, string name, WorldView world)
    {
        if (!_sent.TryGetValue(name, out var sent))
        {
            sent = new Sent();
            _sent[name] = sent;
        }

        // The length test guards CollectChangedCells, which slices both copies by the same ranges,
        // in case another world under this name has the same generation number.
        bool wholeGrid = sent.Generation != world.Generation || sent.Ground.Length != world.Ground.Length;
        _changedCells.Clear();
        if (!wholeGrid)
        {
            CollectChangedCells(world, sent);
        }

        var projection = ProjectionRecord.Of(world.Projection);
        bool newProjection = sent.Projection != projection;
        // Within a generation the sprite table only grows, so the new names are those from the
        // sent count on: with 3 sent and 5 now, names 3 and 4 go out and keep their indexes when
        // appended. A whole grid already carries the full table.
        bool newSprites = !wholeGrid && world.Sprites.Count > sent.Sprites;

        json.WritePropertyName(name);
        json.WriteStartObject();
        if (wholeGrid)
        {
            WriteGrid(json, world);
        }
        else if (newSprites)
        {
            json.WriteStartArray("sa");
            for (int i = sent.Sprites; i < world.Sprites.Count; i++)
            {
                json.WriteStringValue(world.Sprites[i]);
            }

            json.WriteEndArray();
        }

        if (_changedCells.Count > 0)
        {
            json.WriteStartArray("c");
            foreach (int i in _changedCells)
            {
                json.WriteNumberValue(i);
                json.WriteNumberValue(world.Ground[i]);
                json.WriteNumberValue(world.Top[i]);
                json.WriteNumberValue(world.Fog[i]);
                json.WriteNumberValue(world.Marker[i]);
            }

            json.WriteEndArray();
        }

        // The grid object holds no lifts. The second test covers a new grid whose lifts equal the
        // old ones, and a new grid of another size that is all level, where LiftsChanged is false
        // but an empty list must still clear the old lifts.
        if (LiftsChanged(world, sent) || (wholeGrid && sent.Lifted > 0))
        {
            WriteLifts(json, world);
        }

        if (newProjection)
        {
            projection.Write(json);
        }

        WriteActors(json, world, sent);
        json.WriteEndObject();

        // Stored only after all is written, because the steps above compare against the old
        // values. WriteActors has already replaced the actor records itself.
        sent.Generation = world.Generation;
        sent.Sprites = world.Sprites.Count;
        sent.Projection = projection;
        sent.Copy(world);
    }

    private static bool LiftsChanged(WorldView world, Sent sent)
    {
        var lift = world.Lift;
        if (lift.Length != sent.Lift.Length)
        {
            // With no sent lifts of this size to compare, the cells count as level before, so only
            // a lift that rounds to something other than 0 is a change.
            return Array.Exists(lift, static v => Hundredths(v) != 0);
        }

        // Bit for bit as last sent: the same hundredths.
        if (SameBits(lift, sent.LiftBits))
        {
            return false;
        }

        // Different bits can still round alike: 0.501 and 0.502 both give 50 and count as
        // unchanged.
        for (int i = 0; i < lift.Length; i++)
        {
            if (Hundredths(lift[i]) != sent.Lift[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every raised or sunk cell as cell, lift pairs; an empty list levels them all.</summary>
    private static void WriteLifts(Utf8JsonWriter json, WorldView world)
    {
        json.WriteStartArray("dy");
        for (int i = 0; i < world.Lift.Length; i++)
        {
            int h = Hundredths(world.Lift[i]);
            if (h != 0)
            {
                json.WriteNumberValue(i);
                // Dividing the rounded integer as a double writes a short decimal, 123 as 1.23,
                // without the stray digits of a float.
                json.WriteNumberValue(h / 100.0);
            }
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Comparing bits makes a NaN equal to itself. It also tells 0 from -0, which merely sends the
    /// caller on to the rounded comparison.
    /// </summary>
    private static bool SameBits(float[] values, float[] sent) =>
        MemoryMarshal.Cast<float, int>(values.AsSpan()).SequenceEqual(MemoryMarshal.Cast<float, int>(sent.AsSpan()));

    /// <summary>Cells changed in order; a stretch of cells equal in every layer is passed over whole.</summary>
    private void CollectChangedCells(WorldView world, Sent sent)
    {
        const int Stretch = 64;
        var ground = world.Ground;
        var top = world.Top;
        var fog = world.Fog;
        var marker = world.Marker;
        // The last stretch may be short: 150 cells give stretches of 64, 64 and 22. Needs the
        // layers of both copies to have the same length, which ResetGrid and Copy provide.
        for (int start = 0; start < ground.Length; start += Stretch)
        {
            int n = Math.Min(Stretch, ground.Length - start);
            if (ground.AsSpan(start, n).SequenceEqual(sent.Ground.AsSpan(start, n)) && top.AsSpan(start, n).SequenceEqual(sent.Top.AsSpan(start, n))
                && fog.AsSpan(start, n).SequenceEqual(sent.Fog.AsSpan(start, n)) && marker.AsSpan(start, n).SequenceEqual(sent.Marker.AsSpan(start, n)))
            {
                continue;
            }

            for (int i = start; i < start + n; i++)
            {
                if (ground[i] != sent.Ground[i] || top[i] != sent.Top[i] || fog[i] != sent.Fog[i] || marker[i] != sent.Marker[i])
                {
                    _changedCells.Add(i);
                }
            }
        }
    }

    /// <summary>
    /// Origin and cell size go out only here and are not compared in Changed; that suffices because
    /// only ResetGrid sets them, and it also raises the generation.
    /// </summary>
    private static void WriteGrid(Utf8JsonWriter json, WorldView world)
    {
        json.WriteStartObject("g");
        json.WriteNumber("n", world.Generation);
        json.WriteNumber("w", world.Width);
        json.WriteNumber("h", world.Height);
        json.WriteStartArray("o");
        json.WriteNumberValue(Hundredths(world.Origin.X) / 100.0);
        json.WriteNumberValue(Hundredths(world.Origin.Y) / 100.0);
        json.WriteNumberValue(Hundredths(world.Origin.Z) / 100.0);
        json.WriteEndArray();
        json.WriteNumber("cs", Hundredths(world.CellSize) / 100.0);
        json.WriteStartArray("sp");
        for (int i = 0; i < world.Sprites.Count; i++)
        {
            json.WriteStringValue(world.Sprites[i]);
        }

        json.WriteEndArray();
        WriteRuns(json, "gr", world.Ground);
        WriteRuns(json, "tp", world.Top);
        WriteRuns(json, "fg", world.Fog);
        WriteRuns(json, "mk", world.Marker);
        json.WriteEndObject();
    }

    /// <summary>A layer as value, count pairs.</summary>
    private static void WriteRuns<T>(Utf8JsonWriter json, string name, T[] values)
        where T : unmanaged, IBinaryInteger<T>
    {
        json.WriteStartArray(name);
        int i = 0;
        // The layer 5, 5, 5, 0 becomes 5, 3, 0, 1. The inner loop takes at least one cell each
        // time, and the counts add up to the cell count; an empty layer gives an empty array.
        while (i < values.Length)
        {
            var v = values[i];
            int start = i;
            while (i < values.Length && values[i] == v)
            {
                i++;
            }

            json.WriteNumberValue(int.CreateTruncating(v));
            json.WriteNumberValue(i - start);
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Builds the new record set in Next while comparing with Actors, then swaps the two
    /// dictionaries so that neither is allocated again per frame.
    /// </summary>
    private void WriteActors(Utf8JsonWriter json, WorldView world, Sent sent)
    {
        var actors = world.Actors;
        bool open = false;
        sent.Next.Clear();
        for (int i = 0; i < actors.Count; i++)
        {
            var record = WorldActorRecord.Of(actors[i]);
            // Stored even for an unchanged actor, before the skip below; otherwise it would be
            // listed as removed.
            sent.Next[record.Id] = record;
            bool known = sent.Actors.TryGetValue(record.Id, out var old);
            if (known && old == record)
            {
                continue;
            }

            // The array is opened at the first changed actor, so no empty "a" is written.
            if (!open)
            {
                json.WriteStartArray("a");
                open = true;
            }

            json.WriteStartArray();
            json.WriteNumberValue(record.Id);
            json.WriteStartObject();
            WriteActorFields(json, record, known ? old : null);
            json.WriteEndObject();
            json.WriteEndArray();
        }

        if (open)
        {
            json.WriteEndArray();
        }

        _removed.Clear();
        // Ids sent before but absent from the new set are the removed actors.
        foreach (var id in sent.Actors.Keys)
        {
            if (!sent.Next.ContainsKey(id))
            {
                _removed.Add(id);
            }
        }

        if (_removed.Count > 0)
        {
            json.WriteStartArray("ad");
            foreach (var id in _removed)
            {
                json.WriteNumberValue(id);
            }

            json.WriteEndArray();
        }

        (sent.Actors, sent.Next) = (sent.Next, sent.Actors);
    }

    /// <summary>
    /// A null earlier record means the page does not know the actor, so all fields are written. The
    /// flag is needed because the default record's zeros could equal real values, such as an x of
    /// 0.
    /// </summary>
    private static void WriteActorFields(Utf8JsonWriter json, in WorldActorRecord r, WorldActorRecord? was)
    {
        var o = was.GetValueOrDefault();
        bool all = was == null;
        if (all || r.Sprite != o.Sprite) json.WriteString("s", r.Sprite);
        if (all || r.X != o.X) json.WriteNumber("x", r.X / 100.0);
        if (all || r.Y != o.Y) json.WriteNumber("y", r.Y / 100.0);
        if (all || r.Z != o.Z) json.WriteNumber("z", r.Z / 100.0);
        if (all || r.Facing != o.Facing) json.WriteNumber("f", r.Facing);
        if (all || r.Animation != o.Animation) json.WriteString("an", r.Animation);
        if (all || r.HitPoints != o.HitPoints) json.WriteNumber("hp", r.HitPoints < 0 ? -1 : r.HitPoints / 1000.0);
        if (all || r.Alpha != o.Alpha) json.WriteNumber("al", r.Alpha / 1000.0);
    }

    /// <summary>A projection as the page gets it: eye and look-at in hundredths, field of view in hundredths of a degree, viewport in tenths.</summary>
    private readonly record struct ProjectionRecord(int Ex, int Ey, int Ez, int Lx, int Ly, int Lz, int Fov, int Vx, int Vy, int Vw, int Vh)
    {
        public static ProjectionRecord Of(WorldProjection p)
        {
            // The clamp at 2e8 keeps the product within an int, as in Hundredths; 12.34 gives 123.
            static int Tenths(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, -2e8f, 2e8f) * 10f) : 0;
            return new ProjectionRecord(
                Hundredths(p.Eye.X), Hundredths(p.Eye.Y), Hundredths(p.Eye.Z),
                Hundredths(p.LookAt.X), Hundredths(p.LookAt.Y), Hundredths(p.LookAt.Z),
                Hundredths(p.FieldOfView),
                Tenths(p.Viewport.X), Tenths(p.Viewport.Y), Tenths(p.Viewport.Width), Tenths(p.Viewport.Height));
        }

        /// <summary>
        /// The eleven numbers carry no names, so their order is part of the format, and a change in
        /// one sends them all.
        /// </summary>
        public void Write(Utf8JsonWriter json)
        {
            json.WriteStartArray("p");
            json.WriteNumberValue(Ex / 100.0);
            json.WriteNumberValue(Ey / 100.0);
            json.WriteNumberValue(Ez / 100.0);
            json.WriteNumberValue(Lx / 100.0);
            json.WriteNumberValue(Ly / 100.0);
            json.WriteNumberValue(Lz / 100.0);
            json.WriteNumberValue(Fov / 100.0);
            json.WriteNumberValue(Vx / 10.0);
            json.WriteNumberValue(Vy / 10.0);
            json.WriteNumberValue(Vw / 10.0);
            json.WriteNumberValue(Vh / 10.0);
            json.WriteEndArray();
        }
    }

    /// <summary>The grid, sprite count, projection and actors one world was last sent with.</summary>
    private sealed class Sent
    {
        /// <summary>
        /// Generations count up from 0, so a fresh entry matches none and the first send is whole.
        /// </summary>
        public int Generation = -1;
        public int Sprites;
        /// <summary>
        /// Null until the first send, which makes the first projection count as changed.
        /// </summary>
        public ProjectionRecord? Projection;
        public ushort[] Ground = Array.Empty<ushort>();
        public ushort[] Top = Array.Empty<ushort>();
        public byte[] Fog = Array.Empty<byte>();
        public byte[] Marker = Array.Empty<byte>();

        /// <summary>The lifts in hundredths, and how many cells were not level.</summary>
        public int[] Lift = Array.Empty<int>();
        public int Lifted;

        /// <summary>The lifts as they were, for a quick check that none changed.</summary>
        public float[] LiftBits = Array.Empty<float>();
        public Dictionary<int, WorldActorRecord> Actors = new();
        public Dictionary<int, WorldActorRecord> Next = new();

        /// <summary>
        /// Copies the contents instead of keeping the arrays, because the world changes its cells
        /// in place and a shared array would never show a difference.
        /// </summary>
        public void Copy(WorldView world)
        {
            if (Ground.Length != world.Ground.Length)
            {
                Ground = new ushort[world.Ground.Length];
                Top = new ushort[world.Ground.Length];
                Fog = new byte[world.Ground.Length];
                Marker = new byte[world.Ground.Length];
            }

            world.Ground.CopyTo(Ground, 0);
            world.Top.CopyTo(Top, 0);
            world.Fog.CopyTo(Fog, 0);
            world.Marker.CopyTo(Marker, 0);
            if (Lift.Length != world.Lift.Length)
            {
                Lift = new int[world.Lift.Length];
                LiftBits = new float[world.Lift.Length];
            }
            else if (SameBits(world.Lift, LiftBits))
            {
                // Same bits mean Lift and Lifted are already right. Newly allocated arrays skip
                // this test, since Lifted must be counted afresh for them.
                return;
            }

            world.Lift.CopyTo(LiftBits, 0);
            Lifted = 0;
            for (int i = 0; i < Lift.Length; i++)
            {
                Lift[i] = Hundredths(world.Lift[i]);
                Lifted += Lift[i] != 0 ? 1 : 0;
            }
        }
    }
}
