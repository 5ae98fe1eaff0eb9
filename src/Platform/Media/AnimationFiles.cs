/*
 * Turns the JSON text of controller and clip files into AnimationController and AnimationClip
 * objects. RegisterLoaders gives the resource store a loader per extension, and a load makes its
 * own Reader, which keeps the file name for error messages and the store for clips named by path.
 * Controller reads parameters and states first, because the default and the transitions refer to
 * them by name. The private readers walk down the JSON and pass along a place such as
 * $.states.swim.clip, which an error then reports. The same private Clip method serves a clip file
 * and a clip written inside a state. The first problem found ends the read with an exception, so
 * no half-built asset is returned.
 */
using System.Numerics;
using System.Text.Json;

namespace ReefBounce.Platform;

/// <summary>
/// Reads controller files (".controller.json") and clip files (".clip.json") under Resources/.
/// <code>
/// Anim/Player.controller.json:
/// { "default": "swim",
///   "parameters": { "Slide": false },
///   "states": {
///     "swim":  { "clip": "Anim/Swim", "loop": true },
///     "kami":  { "clip": { "length": 0.4, "tracks": [ ... ] }, "speed": 1.5 },
///     "slide": { "clip": "Anim/Slide", "loop": true } },
///   "transitions": [
///     { "from": "kami", "to": "swim", "atEnd": true },
///     { "from": "*", "to": "slide", "when": { "Slide": true } } ] }
///
/// Anim/Swim.clip.json:
/// { "length": 1.0,
///   "tracks": [
///     { "path": "Body/Tail", "property": "rotation", "keys": [ { "time": 0, "value": [0, -20, 0] }, { "time": 0.5, "value": [0, 20, 0] }, { "time": 1, "value": [0, -20, 0] } ] },
///     { "path": "", "property": "active", "keys": [ { "time": 0, "value": true } ] },
///     { "path": "Glow", "property": "color", "keys": [ { "time": 0, "value": [1, 1, 1, 0] }, { "time": 1, "value": [1, 1, 1, 1] } ] } ] }
/// </code>
/// A state's clip is a clip path or a clip written in place; "default" is the first state when left out;
/// "loop" is false and "speed" 1 when left out; a clip's "length" is its last key's time when left out.
/// A transition has "from" (a state, or "*" for any), "to", and "atEnd": true, "when": { parameter: value }, or both.
/// Properties: "position", "rotation" (Euler degrees), "scale", "active", "color" ([r, g, b] or [r, g, b, a]),
/// "angle" (one number: degrees about z, counter-clockwise on the canvas; 0 to 1080 is three turns).
/// A key may say how it travels to the next one: "ease": "linear" (the default), "in", "out", "inOut", or a cubic
/// curve [x1, y1, x2, y2]: { "time": 0, "value": 0, "ease": "out" }.
/// Every problem is a <see cref="SceneDataException"/> naming the file, the place and the problem.
/// </summary>
internal static class AnimationFiles
{
    public const string ControllerExtension = ".controller.json";
    public const string ClipExtension = ".clip.json";

    /// <summary>Teaches a resource store both kinds of file.</summary>
    public static void RegisterLoaders(ResourceStore target)
    {
        // The store that runs the load is handed to the Reader, so a state's clip path is resolved
        // through that same store while the controller is still being read.
        target.RegisterLoader<AnimationController>(new[] { ControllerExtension },
            (store, path, file) => new Reader(file, store).Controller(path, File.ReadAllText(file)));
        target.RegisterLoader<AnimationClip>(new[] { ClipExtension },
            (store, path, file) => new Reader(file, store).Clip(path, File.ReadAllText(file)));
    }

    /// <summary>
    /// These lists are what CheckKeys gets as the known names at each level, so a key newly read by
    /// the code below must be added here too. "$comment" is listed but never read, so a note has no
    /// effect on the result.
    /// </summary>
    private static readonly string[] ControllerKeys = { "default", "parameters", "states", "transitions", "$comment" };
    private static readonly string[] StateKeys = { "clip", "loop", "speed", "$comment" };
    private static readonly string[] TransitionKeys = { "from", "to", "atEnd", "when", "$comment" };
    private static readonly string[] ClipKeys = { "length", "tracks", "$comment" };
    private static readonly string[] TrackKeys = { "path", "property", "keys", "$comment" };
    private static readonly string[] KeyKeys = { "time", "value", "ease" };

    // In the order the error messages list them.
    private static readonly (string Name, AnimatedProperty Property)[] PropertyNames =
    {
        ("position", AnimatedProperty.Position),
        ("rotation", AnimatedProperty.Rotation),
        ("scale", AnimatedProperty.Scale),
        ("active", AnimatedProperty.Active),
        ("color", AnimatedProperty.Color),
        ("angle", AnimatedProperty.Angle),
    };

    /// <summary>
    /// EaseOf compares these names exactly, case included, so "inout" does not match "inOut"; its
    /// error message lists them in this order.
    /// </summary>
    private static readonly (string Name, Ease Ease)[] EaseNames =
    {
        ("linear", Ease.Linear),
        ("in", Ease.In),
        ("out", Ease.Out),
        ("inOut", Ease.InOut),
    };

    /// <summary>Internal for the tests, which read text without a file.</summary>
    internal sealed class Reader
    {
        private readonly JsonData _json;
        /// <summary>
        /// Used only for clips named by path. When it is null, such a state fails with the "no clip
        /// at" error, while clips written in place still load.
        /// </summary>
        private readonly ResourceStore? _store;

        public Reader(string file, ResourceStore? store)
        {
            _json = new JsonData(file);
            _store = store;
        }

        public AnimationController Controller(string path, string json)
        {
            // Elements of the document cannot be used once it is disposed at the end of the
            // method, so everything kept in the controller is copied out as strings, numbers and
            // flags first.
            using var doc = Parse(json);
            var top = doc.RootElement;
            Object(top, "$", "a controller file must hold an object with \"states\"");
            CheckKeys(top, "$", ControllerKeys);

            var parameters = new Dictionary<string, bool>(StringComparer.Ordinal);
            if (top.TryGetProperty("parameters", out var ps))
            {
                Object(ps, "$.parameters", "\"parameters\" must map names to true or false");
                foreach (var p in ps.EnumerateObject())
                {
                    // EnumerateObject yields a repeated name each time it occurs, so { "Slide":
                    // false, "Slide": true } reaches TryAdd twice and is refused instead of one
                    // value quietly winning.
                    if (!parameters.TryAdd(p.Name, _json.Bool(p.Value, $"$.parameters.{p.Name}")))
                        throw Error($"$.parameters.{p.Name}", $"the parameter {p.Name} is there twice");
                }
            }

            if (!top.TryGetProperty("states", out var ss))
                throw Error("$", "a controller needs \"states\"");
            Object(ss, "$.states", "\"states\" must map state names to states");
            // A list keeps the order of the file, which matters because the controller starts in
            // the first state when no default is given.
            var states = new List<AnimationState>();
            foreach (var s in ss.EnumerateObject())
            {
                var place = $"$.states.{s.Name}";
                if (s.Name.Length == 0)
                    throw Error(place, "a state needs a name");
                if (states.Any(x => x.Name == s.Name))
                    throw Error(place, $"the state {s.Name} is there twice");
                states.Add(State(path, s.Name, s.Value, place));
            }
            if (states.Count == 0)
                throw Error("$.states", "a controller needs at least one state");

            // Null is passed on when "default" is left out, and the controller's constructor then
            // picks states[0].
            string? defaultState = null;
            if (top.TryGetProperty("default", out var d))
            {
                defaultState = _json.String(d, "$.default");
                // The constructor tests this as well, but with an ArgumentException that knows
                // only the controller's path; testing here lets the error name the file and the
                // place.
                if (states.All(s => s.Name != defaultState))
                    throw Error("$.default", $"there is no state \"{defaultState}\" (the states are {string.Join(", ", states.Select(s => s.Name))})");
            }

            var transitions = new List<AnimationTransition>();
            if (top.TryGetProperty("transitions", out var ts))
            {
                if (ts.ValueKind != JsonValueKind.Array)
                    throw Error("$.transitions", "\"transitions\" must be an array");
                var i = 0;
                // File order is kept because it is the order in which the moves are tried. Places
                // count from 0, so the second transition is reported as $.transitions[1].
                foreach (var t in ts.EnumerateArray())
                    transitions.Add(Transition(t, $"$.transitions[{i++}]", states, parameters));
            }
            return new AnimationController(path, states, defaultState, parameters, transitions);
        }

        public AnimationClip Clip(string path, string json)
        {
            using var doc = Parse(json);
            return Clip(path, doc.RootElement, "$");
        }

        private AnimationState State(string controllerPath, string name, JsonElement e, string place)
        {
            Object(e, place, "a state must be an object with \"clip\"");
            CheckKeys(e, place, StateKeys);
            if (!e.TryGetProperty("clip", out var c))
                throw Error(place, "a state needs \"clip\"");
            AnimationClip clip;
            // An object is a clip written in place; any other kind of value goes to the string
            // reader and is taken as a clip path.
            if (c.ValueKind == JsonValueKind.Object)
            {
                // The clip gets a path made of its controller and state: state "kami" of a
                // controller with path Anim/Player gives Anim/Player#kami.
                clip = Clip($"{controllerPath}#{name}", c, place + ".clip");
            }
            else
            {
                var clipPath = _json.String(c, place + ".clip");
                if (!AssetPaths.IsSafeRelative(clipPath))
                    throw Error(place + ".clip", $"\"{clipPath}\" is not a resource path");
                // Null comes either from a Reader without a store or from a load that gave
                // nothing, and both end in this one error.
                clip = _store?.Load<AnimationClip>(clipPath)
                    ?? throw Error(place + ".clip", $"no clip at \"{clipPath}\" (a {ClipExtension} file; or it does not load: see the error above)");
            }
            var loop = e.TryGetProperty("loop", out var l) && _json.Bool(l, place + ".loop");
            var speed = 1f;
            if (e.TryGetProperty("speed", out var sp))
            {
                speed = _json.Float(sp, place + ".speed");
                // Zero is accepted, as it is by AnimationState.
                if (speed < 0f)
                    throw Error(place + ".speed", $"a speed cannot be below 0, found {speed}");
            }
            return new AnimationState(name, clip, loop, speed);
        }

        /// <summary>
        /// Needs the complete states and parameters, since every name a transition uses is checked
        /// against them.
        /// </summary>
        private AnimationTransition Transition(JsonElement e, string place, List<AnimationState> states, Dictionary<string, bool> parameters)
        {
            Object(e, place, "a transition must be an object with \"from\" and \"to\"");
            CheckKeys(e, place, TransitionKeys);
            if (!e.TryGetProperty("from", out var f))
                throw Error(place, "a transition needs \"from\" (a state, or \"*\" for any state)");
            if (!e.TryGetProperty("to", out var t))
                throw Error(place, "a transition needs \"to\"");
            var from = _json.String(f, place + ".from");
            var to = _json.String(t, place + ".to");
            // "*" has its special meaning only in "from"; in "to" it is looked up like any other
            // state name.
            if (from != "*" && states.All(s => s.Name != from))
                throw Error(place + ".from", $"there is no state \"{from}\"");
            if (states.All(s => s.Name != to))
                throw Error(place + ".to", $"there is no state \"{to}\"");
            var atEnd = e.TryGetProperty("atEnd", out var a) && _json.Bool(a, place + ".atEnd");
            var when = new Dictionary<string, bool>(StringComparer.Ordinal);
            if (e.TryGetProperty("when", out var w))
            {
                Object(w, place + ".when", "\"when\" must map parameter names to true or false");
                foreach (var p in w.EnumerateObject())
                {
                    // AnimationTransition.Holds returns false for a parameter it finds no value
                    // for, so a misspelt name would give a move that is never taken; it is refused
                    // here instead.
                    if (!parameters.ContainsKey(p.Name))
                        throw Error($"{place}.when.{p.Name}", $"there is no parameter \"{p.Name}\" (declare it under \"parameters\")");
                    when[p.Name] = _json.Bool(p.Value, $"{place}.when.{p.Name}");
                }
            }
            // An empty "when" object counts as no condition. Holds is true when there is nothing
            // to test, so without this check the move would have nothing to wait for.
            if (!atEnd && when.Count == 0)
                throw Error(place, "a transition needs \"atEnd\": true, a \"when\" condition, or both");
            return new AnimationTransition(from == "*" ? null : from, to, atEnd, when);
        }

        private AnimationClip Clip(string path, JsonElement e, string place)
        {
            Object(e, place, "a clip must be an object with \"tracks\"");
            CheckKeys(e, place, ClipKeys);
            if (!e.TryGetProperty("tracks", out var ts))
                throw Error(place, "a clip needs \"tracks\"");
            if (ts.ValueKind != JsonValueKind.Array)
                throw Error(place + ".tracks", "\"tracks\" must be an array");
            var tracks = new List<AnimationTrack>();
            var i = 0;
            foreach (var t in ts.EnumerateArray())
            {
                var trackPlace = $"{place}.tracks[{i++}]";
                var track = Track(t, trackPlace);
                // One object may have several tracks as long as their properties differ; a second
                // track for the same pair would compete for the same value.
                if (tracks.Any(x => x.Path == track.Path && x.Property == track.Property))
                    throw Error(trackPlace, $"a second {Name(track.Property)} track for \"{track.Path}\"");
                tracks.Add(track);
            }
            // Track guarantees at least one key and ascending times, so the last key of a track is
            // its latest. Max throws on an empty sequence, hence the separate 0 for a clip without
            // tracks, which is valid only with an explicit "length".
            var lastKey = tracks.Count == 0 ? 0f : tracks.Max(x => x.Keys[^1].Time);
            float length;
            if (e.TryGetProperty("length", out var l))
            {
                length = _json.Float(l, place + ".length");
                if (length <= 0f)
                    throw Error(place + ".length", $"a clip must last longer than 0 seconds, found {length}");
                // A key exactly at the end is allowed: with length 1, a key at 1 passes and one at
                // 1.2 is refused.
                if (lastKey > length)
                    throw Error(place + ".length", $"a key lies at {lastKey} s, after the end of the clip at {length} s");
            }
            else
            {
                // Tracks ending at 0.5 s and 0.8 s give a length of 0.8. If the only keys lie at
                // 0, or there are no tracks, nothing can be derived and the error follows.
                length = lastKey;
                if (length <= 0f)
                    throw Error(place, "a clip needs \"length\" when no key lies after 0 s");
            }
            return new AnimationClip(path, length, tracks);
        }

        private AnimationTrack Track(JsonElement e, string place)
        {
            Object(e, place, "a track must be an object with \"property\" and \"keys\"");
            CheckKeys(e, place, TrackKeys);
            var path = e.TryGetProperty("path", out var p) ? _json.String(p, place + ".path") : "";
            // "/Body", "Body/" and "Body//Tail" are refused because each contains an empty child
            // name.
            if (path.Length > 0 && (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//")))
                throw Error(place + ".path", $"\"{path}\" is not a path of child names (\"\" is the animated object itself)");
            if (!e.TryGetProperty("property", out var pr))
                throw Error(place, "a track needs \"property\"");
            var propertyName = _json.String(pr, place + ".property");
            // An index tells a miss (-1) from a hit; Array.Find would return a default tuple,
            // whose property reads as Position.
            var known = Array.FindIndex(PropertyNames, p => p.Name == propertyName);
            if (known < 0)
                throw Error(place + ".property", $"\"{propertyName}\" is not a property a clip can drive (one of {string.Join(", ", PropertyNames.Select(p => p.Name))})");
            var property = PropertyNames[known].Property;
            if (!e.TryGetProperty("keys", out var ks))
                throw Error(place, "a track needs \"keys\"");
            if (ks.ValueKind != JsonValueKind.Array || ks.GetArrayLength() == 0)
                throw Error(place + ".keys", "\"keys\" must be an array of at least one {\"time\", \"value\"}");
            var keys = new List<Keyframe>();
            var i = 0;
            foreach (var k in ks.EnumerateArray())
            {
                var keyPlace = $"{place}.keys[{i++}]";
                Object(k, keyPlace, "a key must be an object with \"time\" and \"value\"");
                CheckKeys(k, keyPlace, KeyKeys);
                if (!k.TryGetProperty("time", out var t))
                    throw Error(keyPlace, "a key needs \"time\"");
                if (!k.TryGetProperty("value", out var v))
                    throw Error(keyPlace, "a key needs \"value\"");
                var time = _json.Float(t, keyPlace + ".time");
                if (time < 0f)
                    throw Error(keyPlace + ".time", $"a key cannot lie before 0 s, found {time}");
                // Equal times are allowed and make a jump. With keys 0 at 0 s, 0 at 0.5 s, 1 at
                // 0.5 s and 1 at 1 s, Sample gives 0 just before 0.5 and 1 from 0.5 on, since it
                // moves past every key already reached.
                if (keys.Count > 0 && time < keys[^1].Time)
                    throw Error(keyPlace + ".time", $"the keys must be in time order: {time} s comes after {keys[^1].Time} s");
                // The ease shapes the stretch after this key, so on the last key it is accepted
                // but Sample does not use it.
                var ease = k.TryGetProperty("ease", out var ek) ? EaseOf(ek, keyPlace + ".ease") : Ease.Linear;
                keys.Add(new Keyframe(time, Value(property, v, keyPlace + ".value")) { Ease = ease });
            }
            return new AnimationTrack(path, property, keys);
        }

        /// <summary>"linear", "in", "out", "inOut", or a cubic curve's control points [x1, y1, x2, y2].</summary>
        private Ease EaseOf(JsonElement e, string place)
        {
            if (e.ValueKind == JsonValueKind.Array)
            {
                var f = _json.Floats(e, place, 4, 4);
                // Only x1 and x2 are limited here; y1 and y2 may leave 0..1, so [0.3, 1.5, 0.6, 1]
                // is accepted.
                if (f[0] is < 0f or > 1f || f[2] is < 0f or > 1f)
                    throw Error(place, "a cubic curve's x1 and x2 lie within 0..1");
                return Ease.Cubic(f[0], f[1], f[2], f[3]);
            }
            var name = _json.String(e, place);
            var known = Array.FindIndex(EaseNames, e => e.Name == name);
            return known >= 0
                ? EaseNames[known].Ease
                : throw Error(place, $"\"{name}\" is not an ease (one of {string.Join(", ", EaseNames.Select(e => e.Name))}, or [x1, y1, x2, y2])");
        }

        /// <summary>
        /// Packs a value into the layout Keyframe describes, with unused components at 0. The
        /// property decides which JSON is accepted: true becomes (1, 0, 0, 0), an angle of 1080
        /// becomes (1080, 0, 0, 0).
        /// </summary>
        private Vector4 Value(AnimatedProperty property, JsonElement v, string place)
        {
            switch (property)
            {
                case AnimatedProperty.Angle:
                    return new Vector4(_json.Float(v, place), 0f, 0f, 0f);
                case AnimatedProperty.Active:
                    return new Vector4(_json.Bool(v, place) ? 1f : 0f, 0f, 0f, 0f);
                case AnimatedProperty.Color:
                {
                    var f = _json.Floats(v, place, 3, 4);
                    // Alpha is 1 when left out, so [1, 0, 0] becomes (1, 0, 0, 1).
                    return new Vector4(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
                }
                // Position, rotation and scale take exactly three numbers. A property newly added
                // to the enum would also land here unless it gets its own case.
                default:
                {
                    var f = _json.Floats(v, place, 3, 3);
                    return new Vector4(f[0], f[1], f[2], 0f);
                }
            }
        }

        /// <summary>
        /// The reverse lookup for error messages; First throws when nothing matches, but a track's
        /// property was itself taken from PropertyNames.
        /// </summary>
        private static string Name(AnimatedProperty p) => PropertyNames.First(x => x.Property == p).Name;

        /// <summary>
        /// The caller owns the document and must dispose it. Comments and trailing commas are
        /// accepted, which strict JSON forbids.
        /// </summary>
        private JsonDocument Parse(string json)
        {
            try
            {
                return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                throw Error($"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON");
            }
        }

        /// <summary>
        /// Must run before keys are looked up or enumerated, because JsonElement throws an
        /// InvalidOperationException for those calls on anything but an object.
        /// </summary>
        private void Object(JsonElement e, string place, string problem)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Error(place, problem);
        }

        private void CheckKeys(JsonElement e, string place, string[] known) => _json.CheckKeys(e, place, known);

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and
        /// the compiler knows the path ends there, also inside ?? and ?: expressions.
        /// </summary>
        private SceneDataException Error(string place, string problem) => _json.Error(place, problem);
    }
}
