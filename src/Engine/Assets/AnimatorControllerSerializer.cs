// Animator controllers in bundles, as JSON: states with their clip names, speeds and transitions.
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Converts an AnimatorController to UTF-8 JSON and back. Write stores each clip as a name, so Read
/// takes a callback that turns the name into a clip, and the state keeps the name even when the
/// callback returns null. Absent optional fields get defaults, while a list entry of the wrong
/// shape raises InvalidDataException. The JSON keys are the contract between the two methods and
/// must change in both.
/// </summary>
public static class AnimatorControllerSerializer
{
    public static byte[] Write(AnimatorController c)
    {
        var states = new JsonArray();
        foreach (var s in c.States)
        {
            // The assigned clip's own name wins; ClipName is the fallback, so a state whose clip
            // was not resolved on reading still writes the name it came with.
            var js = new JsonObject { ["name"] = s.Name, ["clip"] = s.Clip?.Name ?? s.ClipName, ["speed"] = s.Speed };
            if (s.Tag.Length > 0) js["tag"] = s.Tag;
            if (s.Transitions.Count > 0)
            {
                var ts = new JsonArray();
                foreach (var t in s.Transitions)
                {
                    var conditions = new JsonArray();
                    foreach (var cond in t.Conditions)
                        conditions.Add(new JsonObject { ["param"] = cond.Parameter, ["mode"] = cond.Mode.ToString(), ["threshold"] = cond.Threshold });
                    var jt = new JsonObject { ["to"] = t.Destination, ["duration"] = t.Duration, ["conditions"] = conditions };
                    // The presence of the key is the flag: Read sets HasExitTime whenever exitTime
                    // exists, so an exit time of 0 survives the round trip.
                    if (t.HasExitTime) jt["exitTime"] = t.ExitTime;
                    ts.Add(jt);
                }
                js["transitions"] = ts;
            }
            states.Add(js);
        }
        var j = new JsonObject { ["name"] = c.Name, ["defaultState"] = c.DefaultState, ["states"] = states };
        return Encoding.UTF8.GetBytes(j.ToJsonString());
    }

    public static AnimatorController Read(byte[] bytes, Func<string, AnimationClip?> resolveClip)
    {
        var j = MaterialSerializer.Json(bytes);
        var c = new AnimatorController { Name = (string?)j["name"] ?? "", DefaultState = (string?)j["defaultState"] ?? "" };
        if (j["states"] is JsonArray states)
            foreach (var n in states)
            {
                if (n is not JsonObject s) throw new InvalidDataException("a state is not a JSON object");
                string clip = (string?)s["clip"] ?? "";
                var state = new AnimatorControllerState
                {
                    Name = (string?)s["name"] ?? "",
                    ClipName = clip,
                    Clip = clip.Length > 0 ? resolveClip(clip) : null,
                    Speed = s["speed"] is JsonNode sp ? TemplateValues.ToFloat(sp) : 1f,
                    Tag = (string?)s["tag"] ?? "",
                };
                if (s["transitions"] is JsonArray ts)
                    foreach (var tn in ts)
                    {
                        if (tn is not JsonObject jt) throw new InvalidDataException("a transition is not a JSON object");
                        // A transition without a duration blends for 0.25, while one without a
                        // target gets an empty destination rather than an error.
                        var t = state.AddTransition((string?)jt["to"] ?? "", jt["duration"] is JsonNode d ? TemplateValues.ToFloat(d) : 0.25f);
                        if (jt["exitTime"] is JsonNode et) { t.HasExitTime = true; t.ExitTime = TemplateValues.ToFloat(et); }
                        if (jt["conditions"] is JsonArray cs)
                            foreach (var cn in cs)
                            {
                                // Modes are stored by enum member name, so renaming a member makes
                                // data written with the old name unreadable. A missing mode fails
                                // TryParse and is rejected as well.
                                if (cn is not JsonObject jc || !Enum.TryParse<AnimatorConditionMode>((string?)jc["mode"], out var mode))
                                    throw new InvalidDataException("a transition condition is not readable");
                                t.When((string?)jc["param"] ?? "", mode, jc["threshold"] is JsonNode th ? TemplateValues.ToFloat(th) : 0f);
                            }
                    }
                c.States.Add(state);
            }
        return c;
    }
}
