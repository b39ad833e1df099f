/*
 * Builds the controller by walking a parsed JSON tree once, from parameters to layers, and filling
 * it through the same Add methods that code would use. Parse owns the document and the controller,
 * and hands each layer element to ReadLayer, which adds states, picks the default and then links
 * transitions. Names are resolved to objects as they are met, so that order matters. The helpers
 * Str and Array check a value's kind before reading it. No state is kept between calls.
 */
using System.Text.Json;

namespace Vinedash.Engine;

/// <summary>
/// Reads an <see cref="AnimatorController"/> from a small JSON description:
/// <code>
/// {
///   "name": "Player",
///   "parameters": [ { "name": "speed", "type": "float", "default": 0 }, { "name": "hurt", "type": "trigger" } ],
///   "layers": [
///     { "name": "Base Layer", "weight": 1, "default": "idle",
///       "states": [ { "name": "idle", "frames": ["player_idle_0", "player_idle_1"], "fps": 6, "loop": true, "speed": 1 } ],
///       "transitions": [
///         { "from": "idle", "to": "run", "conditions": [ { "param": "speed", "mode": "greater", "value": 0.1 } ] },
///         { "from": "any", "to": "hurt", "conditions": [ { "param": "hurt", "mode": "if" } ], "canTransitionToSelf": false },
///         { "from": "hurt", "to": "idle", "exitTime": 1 } ] } ]
/// }
/// </code>
/// Types: float, int, bool, trigger. Modes: if, ifnot, greater, less, equals, notequal. "from": "any" makes an
/// any-state transition; "exitTime" sets an exit time. Frame names are resolved by the caller's sprite look-up;
/// a missing name is an error naming the state. Errors are thrown as <see cref="FormatException"/>.
/// </summary>
public static class AnimatorControllerJson
{
    /// <summary>
    /// Returns the controller only after the whole description has been read, so a caller never
    /// receives a half-filled one. A null sprite look-up is a caller's mistake and throws
    /// ArgumentNullException instead of FormatException.
    /// </summary>
    public static AnimatorController Parse(string json, Func<string, Sprite> spriteLookup)
    {
        if (spriteLookup is null) throw new ArgumentNullException(nameof(spriteLookup));
        JsonDocument doc;
        // Null text becomes empty text, which is not valid JSON, so it ends as a FormatException
        // like other malformed input. Comments and trailing commas are accepted to suit
        // hand-written files.
        try { doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new FormatException($"Animator description is not valid JSON: {e.Message}", e); }
        // Elements read from the document are usable only until it is disposed, so everything the
        // controller keeps must be copied out inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("Animator description must be a JSON object");
            var c = new AnimatorController(Str(root, "name") ?? "Controller");
            // Parameters come before layers because ReadLayer checks every condition against those
            // already in the controller.
            if (root.TryGetProperty("parameters", out var ps))
            {
                foreach (var p in Array(ps, "parameters"))
                {
                    string name = Str(p, "name") ?? throw new FormatException("A parameter has no name");
                    var type = Str(p, "type")?.ToLowerInvariant() switch
                    {
                        "float" => AnimatorControllerParameterType.Float,
                        "int" or "integer" => AnimatorControllerParameterType.Int,
                        "bool" => AnimatorControllerParameterType.Bool,
                        "trigger" => AnimatorControllerParameterType.Trigger,
                        var other => throw new FormatException($"Parameter '{name}' has unknown type '{other}'"),
                    };
                    // Checked here because AddParameter would report a duplicate as
                    // ArgumentException.
                    if (c.FindParameter(name) is not null) throw new FormatException($"Parameter '{name}' is declared twice");
                    var param = c.AddParameter(name, type);
                    if (p.TryGetProperty("default", out var d))
                    {
                        // The JSON value's kind decides which default is set, not the declared
                        // type. A number fills both numeric defaults, and the int is rounded with
                        // halves going to the even neighbour: 2.5 gives 2, 3.5 gives 4.
                        if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) param.DefaultBool = d.GetBoolean();
                        else if (d.ValueKind == JsonValueKind.Number)
                        {
                            param.DefaultFloat = d.GetSingle();
                            param.DefaultInt = (int)MathF.Round(d.GetSingle());
                        }
                    }
                }
            }
            if (!root.TryGetProperty("layers", out var layers)) throw new FormatException("Animator description has no layers");
            int index = 0;
            foreach (var l in Array(layers, "layers"))
            {
                // The constructor has already made layer 0, so the first entry fills it and its
                // "name" and "weight" are ignored. Later entries add layers; an unnamed second
                // entry becomes "Layer 1".
                var layer = index == 0 ? c.BaseLayer : c.AddLayer(Str(l, "name") ?? $"Layer {index}");
                // Without a numeric weight an added layer keeps AddLayer's default of 0. The
                // setter does not clamp, so it is done here: 1.5 becomes 1.
                if (index > 0 && l.TryGetProperty("weight", out var w) && w.ValueKind == JsonValueKind.Number) layer.DefaultWeight = Mathf.Clamp01(w.GetSingle());
                ReadLayer(l, layer, c, spriteLookup);
                index++;
            }
            return c;
        }
    }

    /// <summary>
    /// Adds all states before reading the default or any transition, so a transition may name a
    /// state listed later. Names are looked up in this layer only, so transitions cannot cross
    /// layers.
    /// </summary>
    private static void ReadLayer(JsonElement l, AnimatorControllerLayer layer, AnimatorController c, Func<string, Sprite> lookup)
    {
        if (l.TryGetProperty("states", out var states))
        {
            foreach (var s in Array(states, "states"))
            {
                string name = Str(s, "name") ?? throw new FormatException($"A state of layer '{layer.Name}' has no name");
                var frames = new List<Sprite>();
                if (s.TryGetProperty("frames", out var fr))
                {
                    foreach (var f in Array(fr, "frames"))
                    {
                        string fn = f.GetString();
                        frames.Add(lookup(fn) ?? throw new FormatException($"State '{name}': sprite '{fn}' not found"));
                    }
                }
                float fps = s.TryGetProperty("fps", out var fpsEl) && fpsEl.ValueKind == JsonValueKind.Number ? fpsEl.GetSingle() : 10f;
                // Tested before AddState, whose state constructor would throw
                // ArgumentOutOfRangeException instead.
                if (fps <= 0) throw new FormatException($"State '{name}': fps must be positive");
                // Only an explicit false turns looping off; a missing or non-boolean value leaves
                // it on.
                bool loop = !s.TryGetProperty("loop", out var loopEl) || loopEl.ValueKind != JsonValueKind.False;
                if (layer.FindState(name) is not null) throw new FormatException($"State '{name}' is declared twice in layer '{layer.Name}'");
                var state = layer.AddState(name, frames.ToArray(), fps, loop);
                if (s.TryGetProperty("speed", out var sp) && sp.ValueKind == JsonValueKind.Number) state.Speed = sp.GetSingle();
            }
        }
        string def = Str(l, "default");
        // Without "default", the first state added stays the default, as AddState set it.
        if (def != null) layer.DefaultState = layer.FindState(def) ?? throw new FormatException($"Default state '{def}' of layer '{layer.Name}' does not exist");
        if (!l.TryGetProperty("transitions", out var ts)) return;
        // Array order is kept, and a state's transitions are checked in the order added, so
        // earlier entries take precedence.
        foreach (var t in Array(ts, "transitions"))
        {
            string from = Str(t, "from") ?? throw new FormatException("A transition has no \"from\"");
            string to = Str(t, "to") ?? throw new FormatException("A transition has no \"to\"");
            var dest = layer.FindState(to) ?? throw new FormatException($"Transition to unknown state '{to}' in layer '{layer.Name}'");
            AnimatorStateTransition tr;
            // "any" is reserved as a source: a state with that name can be a destination but not a
            // "from".
            if (from == "any") tr = layer.AddAnyStateTransition(dest);
            else tr = (layer.FindState(from) ?? throw new FormatException($"Transition from unknown state '{from}' in layer '{layer.Name}'")).AddTransition(dest);
            // The exit time is switched on only by a number; 0.5 means halfway through the source
            // clip.
            if (t.TryGetProperty("exitTime", out var et) && et.ValueKind == JsonValueKind.Number) tr.AfterExitTime(et.GetSingle());
            if (t.TryGetProperty("canTransitionToSelf", out var self) && self.ValueKind == JsonValueKind.True) tr.CanTransitionToSelf = true;
            // The transition is already attached, so skipping here leaves it valid but
            // unconditional.
            if (!t.TryGetProperty("conditions", out var conds)) continue;
            foreach (var cond in Array(conds, "conditions"))
            {
                string param = Str(cond, "param") ?? throw new FormatException($"A condition of the transition {from} -> {to} has no \"param\"");
                if (c.FindParameter(param) is null) throw new FormatException($"Transition {from} -> {to} tests unknown parameter '{param}'");
                // A missing or non-string mode reads as null and means "if", so a bool or trigger
                // test needs only "param".
                var mode = Str(cond, "mode")?.ToLowerInvariant() switch
                {
                    "if" or null => AnimatorConditionMode.If,
                    "ifnot" => AnimatorConditionMode.IfNot,
                    "greater" => AnimatorConditionMode.Greater,
                    "less" => AnimatorConditionMode.Less,
                    "equals" => AnimatorConditionMode.Equals,
                    "notequal" => AnimatorConditionMode.NotEqual,
                    var other => throw new FormatException($"Unknown condition mode '{other}'"),
                };
                float value = cond.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
                tr.When(param, mode, value);
            }
        }
    }

    /// <summary>
    /// Returns null for a missing property, a non-string value or a non-object element, letting
    /// callers choose between a fallback and an error. The kind is tested first because
    /// TryGetProperty throws on anything but an object.
    /// </summary>
    private static string Str(JsonElement e, string name)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Turns a wrong kind into a FormatException naming the property, where EnumerateArray would
    /// throw InvalidOperationException.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string what)
        => e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"\"{what}\" must be an array");
}
