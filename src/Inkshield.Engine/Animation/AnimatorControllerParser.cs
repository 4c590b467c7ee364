/*
 * Turns the JSON text of an animator controller into an AnimatorController, in one forward pass
 * over the parsed document. Run reads the clips first, then the states, then the default state and
 * the transitions, because each step looks up names that an earlier one recorded. On the way, the
 * instance's fields gather the named clips, the state positions, the distinct channels and the
 * number of sprite tracks, so an instance serves a single run. The reading methods take the JSON
 * path of their element along with it, and the first problem found throws an error built from that
 * path, so no partial controller comes out.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Inkshield.Engine.Json;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Tweens;

namespace Inkshield.Engine.Animation;

/// <summary>
/// Reads an animator controller file, <c>data/Animators/&lt;name&gt;.json</c> (comments and trailing
/// commas allowed), checking all of it; every error names the file, the JSON path and what was
/// expected there.
/// </summary>
/// <remarks>
/// The format by example:
/// <code>
/// {
///   "defaultState": "idle",                 // optional: the first state otherwise
///   "states": {
///     "idle":  { "clip": "breathe" },       // a clip of "clips" by name...
///     "press": { "clip": { "duration": 0.08, "tracks": [
///       { "property": "scale", "keys": [[0.08, 0.9, "OutQuad"]] } ] } },   // ...or one of its own
///     "hit":   { "clip": { "tracks": [ { "property": "sprite", "keys": [[0, "#hit"]] } ] } },
///     "still": { }                          // no clip: holds every property as it is
///   },
///   "clips": {
///     "breathe": { "duration": 1.2, "loop": true, "tracks": [
///       { "property": "scale", "keys": [[0, 1], [0.6, [1.04, 0.98], "InOutSine"], [1.2, 1, "InOutSine"]] },
///       { "target": "WingLeft", "property": "rotation", "keys": [[0, -20], [0.6, 20], [1.2, -20]] } ] }
///   },
///   "transitions": [
///     { "from": "any",   "to": "press", "when": [ { "trigger": "click" } ] },
///     { "from": "press", "to": "idle",  "when": [ { "trigger": "release" } ] },
///     { "from": "any",   "to": "hit",   "when": [ { "bool": "hit" }, { "bool": "lose", "is": false } ] },
///     { "from": "hit",   "to": "idle",  "exitTime": 1, "when": [ { "float": "speed", "below": 0.5 }, { "int": "lives", "above": 0 } ] }
///   ]
/// }
/// </code>
/// A key is <c>[seconds, value]</c> or <c>[seconds, value, ease]</c>, the ease (a name of
/// <see cref="Ease"/>, linear by default) shaping the way in from the key before; keys come in time
/// order. A track whose first key is after 0 starts from where the state found its property. Tracks
/// animate the animator's own object, or the child named by <c>"target"</c>; their properties are
/// those of <see cref="AnimationProperty"/> in lower case: <c>sprite</c> (a sprite path, or
/// <c>"#frame"</c> for a frame of the sprite the object shows when the animator starts),
/// <c>position</c> ([x, y] added), <c>rotation</c> (degrees added), <c>scale</c> (a factor, or
/// [x, y] factors), <c>opacity</c> (a factor of alpha) and <c>color</c> (a "#rrggbb(aa)" tint). A
/// clip's <c>duration</c> defaults to its last key; a looping clip wraps round it. Transitions
/// <c>from</c> "any" are tested first, then those from the current state, in file order; the
/// first whose conditions all hold (and whose <c>exitTime</c>, in clip lengths, has come) fires,
/// one per frame, and clears the triggers it tested. Conditions: <c>trigger</c>; <c>bool</c> with
/// <c>"is"</c> (default true); <c>float</c> with <c>above</c> or <c>below</c>; <c>int</c> with
/// <c>equals</c>, <c>notEquals</c>, <c>above</c> or <c>below</c>. A transition from "any" does not
/// restart the state it leads to unless it says <c>"toSelf": true</c>. A transition needs a
/// condition or an exit time.
/// </remarks>
internal sealed class AnimatorControllerParser
{
    /// <summary>
    /// The word is reserved: ReadStates refuses a state of this name, so a "from" that holds it has
    /// just one meaning.
    /// </summary>
    private const string AnyState = "any";

    private static readonly string s_easeNames = string.Join(", ", Enum.GetNames<Ease>());

    private readonly string _file;
    private readonly JsonReader _reader;
    /// <summary>
    /// Complete before the first state is read. States that name the same clip get the same
    /// AnimationClip instance. Names match by exact case.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _namedClips = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a state's name to its position in the states array; transitions and the default state
    /// are stored by that number, not by name.
    /// </summary>
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Distinct (target, property) pairs in the order they are first met. A track stores its pair's
    /// position here, so entries may be appended but must not be moved or removed.
    /// </summary>
    private readonly List<AnimatorController.ChannelKey> _channels = new();
    /// <summary>
    /// The next free sprite slot while tracks are being read, and the total once they all are. It
    /// runs on across clips: two clips with one sprite track each take slots 0 and 1, and the total
    /// is 2.
    /// </summary>
    private int _spriteTracks;

    private AnimatorControllerParser(string file)
    {
        _file = file;
        _reader = new JsonReader(file);
    }

    /// <summary>
    /// Each call gets an instance of its own, so names, channels and slots from one text cannot
    /// leak into the next.
    /// </summary>
    public static AnimatorController Parse(ReadOnlyMemory<byte> json, string file) => new AnimatorControllerParser(file).Run(json);

    private AnimatorController Run(ReadOnlyMemory<byte> json)
    {
        using JsonDocument document = _reader.Open(json);
        JsonElement root = document.RootElement;
        string path = JsonPathText.Root;
        _reader.ExpectKind(root, JsonValueKind.Object, path, "an object with \"states\"");
        // The list includes "$schema", though nothing below reads it.
        _reader.CheckKeys(root, path, "defaultState", "states", "clips", "transitions", "$schema");

        // Without "clips" the table stays empty, and a state that gives its clip by name is then
        // an error; clips written inside the states still work.
        if (root.TryGetProperty("clips", out JsonElement clips))
        {
            ReadNamedClips(clips, JsonPathText.Property(path, "clips"));
        }

        if (!root.TryGetProperty("states", out JsonElement statesElement))
        {
            throw _reader.Error(path, "an object with \"states\"");
        }

        AnimatorState[] states = ReadStates(statesElement, JsonPathText.Property(path, "states"));
        // Position 0 always exists here, since ReadStates throws when there are no states.
        int defaultState = 0;
        if (root.TryGetProperty("defaultState", out JsonElement defaultName))
        {
            defaultState = StateIndex(defaultName, JsonPathText.Property(path, "defaultState"), allowAny: false);
        }

        var anyState = new List<AnimatorTransition>();
        // One entry per state, left null until a transition from that state turns up; appending as
        // they are read keeps file order within each state.
        var fromState = new List<AnimatorTransition>[states.Length];
        if (root.TryGetProperty("transitions", out JsonElement transitions))
        {
            string transitionsPath = JsonPathText.Property(path, "transitions");
            _reader.ExpectKind(transitions, JsonValueKind.Array, transitionsPath, "an array of transitions");
            int i = 0;
            foreach (JsonElement item in transitions.EnumerateArray())
            {
                AnimatorTransition transition = ReadTransition(item, JsonPathText.Index(transitionsPath, i++));
                // AnyState is a marker for the word "any", not the position of a state, so it has
                // to be caught before From is used as an index into fromState.
                if (transition.From == AnimatorTransition.AnyState)
                {
                    anyState.Add(transition);
                }
                else
                {
                    (fromState[transition.From] ??= new List<AnimatorTransition>()).Add(transition);
                }
            }
        }

        // Transitions are attached only now because one may lead to a state that comes later in
        // the file, so all states had to exist first. A state with none gets an empty array, not
        // null.
        for (int s = 0; s < states.Length; s++)
        {
            states[s].TransitionArray = fromState[s]?.ToArray() ?? [];
        }

        return new AnimatorController(_file, states, defaultState, anyState.ToArray(), _channels.ToArray(), _spriteTracks);
    }

    private void ReadNamedClips(JsonElement clips, string path)
    {
        _reader.ExpectKind(clips, JsonValueKind.Object, path, "an object of named clips");
        // JsonDocument keeps repeated property names, so they are checked before the loop;
        // otherwise a repeat would reach Dictionary.Add, whose exception knows neither the file
        // nor the path.
        _reader.CheckKeysUnique(clips, path);
        foreach (JsonProperty clip in clips.EnumerateObject())
        {
            // A clip is read and checked here even if no state plays it, and its tracks still take
            // up channels and sprite slots.
            _namedClips.Add(clip.Name, ReadClip(clip.Name, clip.Value, JsonPathText.Property(path, clip.Name)));
        }
    }

    private AnimatorState[] ReadStates(JsonElement states, string path)
    {
        _reader.ExpectKind(states, JsonValueKind.Object, path, "an object of named states");
        _reader.CheckKeysUnique(states, path);
        var result = new List<AnimatorState>();
        foreach (JsonProperty state in states.EnumerateObject())
        {
            string statePath = JsonPathText.Property(path, state.Name);
            // The comparison is by exact case, so "Any" is an ordinary state name while "any" is
            // refused.
            if (state.Name.Length == 0 || state.Name == AnyState)
            {
                throw _reader.Error(statePath, $"a state name other than \"\" and \"{AnyState}\"");
            }

            _reader.ExpectKind(state.Value, JsonValueKind.Object, statePath, "a state object such as {\"clip\": \"idle\"}");
            _reader.CheckKeys(state.Value, statePath, "clip");
            AnimationClip? clip = null;
            if (state.Value.TryGetProperty("clip", out JsonElement clipElement))
            {
                clip = ReadStateClip(state.Name, clipElement, JsonPathText.Property(statePath, "clip"));
            }

            // The count is taken before the state is added, so it is the position the state is
            // about to fill. The dictionary, the state's own index and the array must agree on
            // this number.
            _stateIndex.Add(state.Name, result.Count);
            result.Add(new AnimatorState(result.Count, state.Name, clip));
        }

        // An empty object passes the checks above, but the default state needs something to point
        // at.
        if (result.Count == 0)
        {
            throw _reader.Error(path, "at least one state");
        }

        return result.ToArray();
    }

    /// <summary>
    /// A string is looked up among the named clips; anything else goes to ReadClip, which also
    /// reports values of the wrong kind, such as a number. A clip written inside a state takes the
    /// state's name but is not added to the named clips, so other states cannot refer to it.
    /// </summary>
    private AnimationClip ReadStateClip(string stateName, JsonElement clip, string path)
    {
        if (clip.ValueKind == JsonValueKind.String)
        {
            string name = clip.GetString()!;
            return _namedClips.TryGetValue(name, out AnimationClip? named)
                ? named
                : throw _reader.Error(path, $"the name of a clip in \"clips\" or a clip object; '{name}' is not one of: {List(_namedClips.Keys)}");
        }

        return ReadClip(stateName, clip, path);
    }

    private AnimationClip ReadClip(string name, JsonElement clip, string path)
    {
        _reader.ExpectKind(clip, JsonValueKind.Object, path, "a clip object {\"duration\": seconds, \"loop\": bool, \"tracks\": [...]}");
        _reader.CheckKeys(clip, path, "duration", "loop", "tracks");
        var tracks = new List<AnimationTrack>();
        if (clip.TryGetProperty("tracks", out JsonElement tracksElement))
        {
            string tracksPath = JsonPathText.Property(path, "tracks");
            _reader.ExpectKind(tracksElement, JsonValueKind.Array, tracksPath, "an array of tracks");
            int i = 0;
            foreach (JsonElement track in tracksElement.EnumerateArray())
            {
                // The list being filled is passed along so that ReadTrack can compare the new
                // track with the earlier ones of this clip only. The track is added after the call
                // returns, so it is not compared with itself.
                tracks.Add(ReadTrack(track, JsonPathText.Index(tracksPath, i++), tracks));
            }
        }

        float lastKey = 0f;
        foreach (AnimationTrack track in tracks)
        {
            // The last key of a track is also its latest, as ReadKeys insists on time order, and
            // it exists because ReadKeys refuses an empty list. A clip without tracks leaves
            // lastKey at 0.
            lastKey = Math.Max(lastKey, track.KeyArray[^1].Time);
        }

        float duration = lastKey;
        if (clip.TryGetProperty("duration", out JsonElement durationElement))
        {
            string durationPath = JsonPathText.Property(path, "duration");
            duration = _reader.Number(durationElement, durationPath, "a duration in seconds, 0 or more");
            if (duration < 0f)
            {
                throw _reader.Error(durationPath, "a duration in seconds, 0 or more");
            }

            // A duration may run past the last key but not stop short of it: with the last key at
            // 1.2 s, 1.5 is accepted and 1 is refused.
            if (lastKey > duration)
            {
                throw _reader.Error(durationPath, $"a duration that covers every key; a key comes at {Text(lastKey)} s");
            }
        }

        bool loop = clip.TryGetProperty("loop", out JsonElement loopElement) && _reader.Flag(loopElement, JsonPathText.Property(path, "loop"));
        // A clip of 0 s has no length to wrap round. Without "loop" it is valid, as for a clip
        // whose only key is at 0. The check uses the final duration, so it also catches a looping
        // clip whose keys are all at 0 and that gives no duration.
        if (loop && duration <= 0f)
        {
            throw _reader.Error(JsonPathText.Property(path, "loop"), "a clip that lasts longer than 0 s to loop");
        }

        return new AnimationClip(name, duration, loop, tracks.ToArray());
    }

    private AnimationTrack ReadTrack(JsonElement track, string path, List<AnimationTrack> earlier)
    {
        _reader.ExpectKind(track, JsonValueKind.Object, path, "a track object {\"property\": name, \"keys\": [[seconds, value], ...]}");
        _reader.CheckKeys(track, path, "target", "property", "keys");
        // An empty target stands for the animator's own object. The file expresses that by leaving
        // "target" out, since a target that is present must not be empty.
        string target = "";
        if (track.TryGetProperty("target", out JsonElement targetElement))
        {
            target = _reader.NonEmptyString(targetElement, JsonPathText.Property(path, "target"), "the name of a child object");
        }

        if (!track.TryGetProperty("property", out JsonElement propertyElement))
        {
            throw _reader.Error(path, $"a \"property\": one of {PropertyNames()}");
        }

        AnimationProperty property = ReadProperty(propertyElement, JsonPathText.Property(path, "property"));
        // Two tracks for the same pair would drive the same channel at the same time. Tracks in
        // different clips may share a pair, and then they share its channel too.
        foreach (AnimationTrack other in earlier)
        {
            if (other.Target == target && other.Property == property)
            {
                throw _reader.Error(JsonPathText.Property(path, "property"), "one track per property and target in a clip");
            }
        }

        if (!track.TryGetProperty("keys", out JsonElement keysElement))
        {
            throw _reader.Error(path, "\"keys\": [[seconds, value], ...]");
        }

        AnimationKey[] keys = ReadKeys(keysElement, JsonPathText.Property(path, "keys"), property);
        int channel = ChannelOf(target, property);
        // Slots are per track, channels per pair: if two clips both change the sprite of the
        // animator's own object, their tracks have one channel but slots 0 and 1. Tracks of other
        // properties get -1.
        int spriteSlot = property == AnimationProperty.Sprite ? _spriteTracks++ : -1;
        return new AnimationTrack(target, property, keys, channel) { SpriteSlot = spriteSlot };
    }

    private AnimationKey[] ReadKeys(JsonElement keys, string path, AnimationProperty property)
    {
        const string KeyForm = "a key [seconds, value] or [seconds, value, ease]";
        _reader.ExpectKind(keys, JsonValueKind.Array, path, "an array of keys [seconds, value]");
        var result = new AnimationKey[keys.GetArrayLength()];
        if (result.Length == 0)
        {
            throw _reader.Error(path, "at least one key");
        }

        int i = 0;
        foreach (JsonElement key in keys.EnumerateArray())
        {
            string keyPath = JsonPathText.Index(path, i);
            // A value that is not an array counts as length 0, so it gets the same error as an
            // array of the wrong length, and GetArrayLength is not called on it, which would
            // throw.
            int length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (length is not (2 or 3))
            {
                throw _reader.Error(keyPath, KeyForm);
            }

            float time = _reader.Number(key[0], JsonPathText.Index(keyPath, 0), "a time in seconds, 0 or more");
            if (time < 0f)
            {
                throw _reader.Error(JsonPathText.Index(keyPath, 0), "a time in seconds, 0 or more");
            }

            // Only a step back in time is refused. Two keys at the same time, say both at 0.5, are
            // accepted and stay in file order.
            if (i > 0 && time < result[i - 1].Time)
            {
                throw _reader.Error(JsonPathText.Index(keyPath, 0), $"keys in time order; this one comes before {Text(result[i - 1].Time)} s");
            }

            Ease ease = length == 3 ? ReadEase(key[2], JsonPathText.Index(keyPath, 2)) : Ease.Linear;
            JsonElement value = key[1];
            string valuePath = JsonPathText.Index(keyPath, 1);
            // A sprite key carries its text and a zero vector; other keys carry a vector and no
            // text. The text is kept as written, "#frame" included, because the sprite it refers
            // to depends on the object each animator runs on.
            result[i] = property == AnimationProperty.Sprite
                ? new AnimationKey(time, Vector4.Zero, _reader.NonEmptyString(value, valuePath, "a sprite path such as \"Sprites/pup#win\", or \"#frame\""), ease)
                : new AnimationKey(time, ReadValue(value, valuePath, property), null, ease);
            i++;
        }

        return result;
    }

    /// <summary>
    /// The layout has to match how AnimatorChannel reads and stores the same property: pairs in X
    /// and Y, single numbers in X, colours as R, G, B, A in X to W. Components a property does not
    /// use are 0.
    /// </summary>
    private Vector4 ReadValue(JsonElement value, string path, AnimationProperty property)
    {
        switch (property)
        {
            case AnimationProperty.Position:
                Vector2 offset = _reader.Pair(value, path, "an offset [x, y]");
                return new Vector4(offset, 0f, 0f);
            case AnimationProperty.Scale:
                // One number scales both axes: 0.9 becomes (0.9, 0.9, 0, 0), the same as writing
                // [0.9, 0.9].
                if (value.ValueKind == JsonValueKind.Number)
                {
                    float uniform = _reader.Number(value, path, "a scale factor or [x, y] factors");
                    return new Vector4(uniform, uniform, 0f, 0f);
                }

                Vector2 factors = _reader.Pair(value, path, "a scale factor or [x, y] factors");
                return new Vector4(factors, 0f, 0f);
            case AnimationProperty.Rotation:
                return new Vector4(_reader.Number(value, path, "degrees"), 0f, 0f, 0f);
            case AnimationProperty.Opacity:
                return new Vector4(_reader.Number(value, path, "an opacity factor"), 0f, 0f, 0f);
            case AnimationProperty.Color:
                string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                return Color.TryParse(text, out Color color)
                    ? new Vector4(color.R, color.G, color.B, color.A)
                    : throw _reader.Error(path, "a colour \"#rrggbb\" or \"#rrggbbaa\"");
            // Sprite does not get here, as ReadKeys handles its keys itself. A new
            // AnimationProperty member needs a case above: ReadProperty accepts it by name without
            // any change, and its first key would then end up here.
            default:
                throw new ArgumentOutOfRangeException(nameof(property));
        }
    }

    private AnimatorTransition ReadTransition(JsonElement transition, string path)
    {
        _reader.ExpectKind(transition, JsonValueKind.Object, path, "a transition {\"from\": state, \"to\": state, \"when\": [...]}");
        _reader.CheckKeys(transition, path, "from", "to", "when", "exitTime", "toSelf");
        if (!transition.TryGetProperty("from", out JsonElement from))
        {
            throw _reader.Error(path, $"\"from\": a state name or \"{AnyState}\"");
        }

        if (!transition.TryGetProperty("to", out JsonElement to))
        {
            throw _reader.Error(path, "\"to\": a state name");
        }

        int fromIndex = StateIndex(from, JsonPathText.Property(path, "from"), allowAny: true);
        int toIndex = StateIndex(to, JsonPathText.Property(path, "to"), allowAny: false);
        // NaN means that no exit time was given. 0 cannot play that part, because it is a valid
        // exit time.
        float exitTime = float.NaN;
        if (transition.TryGetProperty("exitTime", out JsonElement exitElement))
        {
            string exitPath = JsonPathText.Property(path, "exitTime");
            exitTime = _reader.Number(exitElement, exitPath, "an exit time in clip lengths, 0 or more");
            if (exitTime < 0f)
            {
                throw _reader.Error(exitPath, "an exit time in clip lengths, 0 or more");
            }
        }

        AnimatorCondition[] conditions = [];
        if (transition.TryGetProperty("when", out JsonElement when))
        {
            string whenPath = JsonPathText.Property(path, "when");
            _reader.ExpectKind(when, JsonValueKind.Array, whenPath, "an array of conditions");
            conditions = new AnimatorCondition[when.GetArrayLength()];
            int i = 0;
            foreach (JsonElement condition in when.EnumerateArray())
            {
                conditions[i] = ReadCondition(condition, JsonPathText.Index(whenPath, i));
                i++;
            }
        }

        // An empty "when" array counts the same as a missing one. An exit time is enough by
        // itself, even 0.
        if (conditions.Length == 0 && float.IsNaN(exitTime))
        {
            throw _reader.Error(path, "a condition in \"when\" or an \"exitTime\", or the transition would fire at once and for ever");
        }

        bool toSelf = false;
        if (transition.TryGetProperty("toSelf", out JsonElement toSelfElement))
        {
            string toSelfPath = JsonPathText.Property(path, "toSelf");
            toSelf = _reader.Flag(toSelfElement, toSelfPath);
            // The key's presence is what is refused, whatever its value: "toSelf": false on a
            // transition from a named state is an error too. A named state may still lead to
            // itself without the key.
            if (fromIndex != AnimatorTransition.AnyState)
            {
                throw _reader.Error(toSelfPath, $"\"toSelf\" only on a transition from \"{AnyState}\"");
            }
        }

        return new AnimatorTransition(fromIndex, toIndex, exitTime, conditions, toSelf);
    }

    /// <summary>
    /// The first of "trigger", "bool", "float" and "int" that is present decides the kind, and the
    /// keys are then checked against that kind's own list. A condition that mixes two kinds, such
    /// as a trigger with a bool, therefore fails that check.
    /// </summary>
    private AnimatorCondition ReadCondition(JsonElement condition, string path)
    {
        const string Form = "a condition: {\"trigger\": name}, {\"bool\": name, \"is\": bool}, {\"float\": name, \"above\"|\"below\": number} or {\"int\": name, \"equals\"|\"notEquals\"|\"above\"|\"below\": number}";
        _reader.ExpectKind(condition, JsonValueKind.Object, path, Form);
        if (condition.TryGetProperty("trigger", out JsonElement trigger))
        {
            _reader.CheckKeys(condition, path, "trigger");
            return new AnimatorCondition(AnimatorConditionKind.Trigger, ParameterName(trigger, JsonPathText.Property(path, "trigger")), 0f);
        }

        if (condition.TryGetProperty("bool", out JsonElement boolean))
        {
            _reader.CheckKeys(condition, path, "bool", "is");
            string name = ParameterName(boolean, JsonPathText.Property(path, "bool"));
            // When "is" is missing, the left side is already true and the flag is not read.
            // {"bool": "lose", "is": false} gives IsFalse on "lose".
            bool wanted = !condition.TryGetProperty("is", out JsonElement isElement) || _reader.Flag(isElement, JsonPathText.Property(path, "is"));
            return new AnimatorCondition(wanted ? AnimatorConditionKind.IsTrue : AnimatorConditionKind.IsFalse, name, 0f);
        }

        if (condition.TryGetProperty("float", out JsonElement number))
        {
            _reader.CheckKeys(condition, path, "float", "above", "below");
            return Comparison(condition, path, ParameterName(number, JsonPathText.Property(path, "float")), whole: false, "above", "below");
        }

        if (condition.TryGetProperty("int", out JsonElement integer))
        {
            _reader.CheckKeys(condition, path, "int", "equals", "notEquals", "above", "below");
            return Comparison(condition, path, ParameterName(integer, JsonPathText.Property(path, "int")), whole: true, "equals", "notEquals", "above", "below");
        }

        throw _reader.Error(path, Form);
    }

    /// <summary>
    /// Goes through the permitted tests rather than the keys in the file and expects exactly one to
    /// be present. For {"int": "lives", "above": 0} the tests "equals" and "notEquals" are skipped,
    /// "above" gives Greater with threshold 0, "below" is skipped, and that condition is returned.
    /// </summary>
    private AnimatorCondition Comparison(JsonElement condition, string path, string parameter, bool whole, params string[] tests)
    {
        AnimatorCondition? found = null;
        foreach (string test in tests)
        {
            if (!condition.TryGetProperty(test, out JsonElement value))
            {
                continue;
            }

            string testPath = JsonPathText.Property(path, test);
            // A range takes two conditions in "when", one with "above" and one with "below"; since
            // all conditions of a transition must hold, together they bound the value.
            if (found is not null)
            {
                throw _reader.Error(testPath, $"one test of {List(tests)} per condition");
            }

            float threshold = _reader.Number(value, testPath, "a number");
            // Floor leaves whole numbers unchanged, negative ones included: -3 passes, while 2.5
            // becomes 2 and is refused.
            if (whole && threshold != MathF.Floor(threshold))
            {
                throw _reader.Error(testPath, "a whole number");
            }

            // The last arm stands for "below", the one remaining name that ReadCondition passes.
            // Another test added there needs its own arm here, or it would be read as Less.
            AnimatorConditionKind kind = test switch
            {
                "equals" => AnimatorConditionKind.Equal,
                "notEquals" => AnimatorConditionKind.NotEqual,
                "above" => AnimatorConditionKind.Greater,
                _ => AnimatorConditionKind.Less,
            };
            found = new AnimatorCondition(kind, parameter, threshold);
        }

        return found ?? throw _reader.Error(path, $"one of the tests {List(tests)}");
    }

    /// <summary>
    /// Works only once ReadStates has filled the index. With allowAny false, "any" goes on to the
    /// lookup and fails there, because no state can bear that name.
    /// </summary>
    private int StateIndex(JsonElement name, string path, bool allowAny)
    {
        string expected = allowAny ? $"a state name or \"{AnyState}\"" : "a state name";
        string? text = name.ValueKind == JsonValueKind.String ? name.GetString() : null;
        if (allowAny && text == AnyState)
        {
            return AnimatorTransition.AnyState;
        }

        if (text is not null && _stateIndex.TryGetValue(text, out int index))
        {
            return index;
        }

        throw _reader.Error(path, $"{expected}, one of: {List(_stateIndex.Keys)}");
    }

    /// <summary>
    /// Returns the pair's existing number or appends it. In the format example the clips come
    /// first, so "breathe" gives own scale 0 and WingLeft rotation 1; then "press" finds own scale
    /// at 0 again, and "hit" adds own sprite as 2.
    /// </summary>
    private int ChannelOf(string target, AnimationProperty property)
    {
        var key = new AnimatorController.ChannelKey(target, property);
        int index = _channels.IndexOf(key);
        if (index < 0)
        {
            index = _channels.Count;
            _channels.Add(key);
        }

        return index;
    }

    private AnimationProperty ReadProperty(JsonElement value, string path)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // The names come from the enum, so a new member is recognised and listed in errors without
        // a change here. Case matters: "Scale" is refused. A value that is not a string leaves
        // text null, which matches no name.
        foreach (AnimationProperty property in Enum.GetValues<AnimationProperty>())
        {
            if (text == PropertyName(property))
            {
                return property;
            }
        }

        throw _reader.Error(path, $"one of {PropertyNames()}");
    }

    private Ease ReadEase(JsonElement value, string path)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // Enum.TryParse also accepts numbers, so "1" would pass whenever a member has that value;
        // the digit test turns it down. That test must come after TryParse, which fails on an
        // empty text, where text[0] would throw.
        return text is not null && Enum.TryParse(text, ignoreCase: false, out Ease ease) && Enum.IsDefined(ease) && !char.IsDigit(text[0])
            ? ease
            : throw _reader.Error(path, $"an ease, one of {s_easeNames}");
    }

    private string ParameterName(JsonElement value, string path) => _reader.NonEmptyString(value, path, "a parameter name");

    /// <summary>
    /// The file format uses the enum members' own names, so renaming a member changes what files
    /// must say. Invariant casing gives the same names under every system language.
    /// </summary>
    internal static string PropertyName(AnimationProperty property) => property.ToString().ToLowerInvariant();

    private static string PropertyNames()
    {
        var names = new List<string>();
        foreach (AnimationProperty property in Enum.GetValues<AnimationProperty>())
        {
            names.Add(PropertyName(property));
        }

        return List(names);
    }

    private static string List(IEnumerable<string> names) => string.Join(", ", names);

    /// <summary>
    /// Invariant culture writes a decimal point, as JSON does, whatever the system's language. At
    /// most three decimals are shown: 1.25 stays "1.25", 2 gives "2" and 0.08333 gives "0.083".
    /// </summary>
    private static string Text(float seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}
