// Animator controllers in bundles, as JSON: states with their clip names and speeds.
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

public static class AnimatorControllerSerializer
{
    public static byte[] Write(AnimatorController c)
    {
        var states = new JsonArray();
        foreach (var s in c.States)
        {
            var js = new JsonObject { ["name"] = s.Name, ["clip"] = s.Clip?.Name ?? s.ClipName, ["speed"] = s.Speed };
            if (s.Tag.Length > 0) js["tag"] = s.Tag;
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
                c.States.Add(new AnimatorControllerState
                {
                    Name = (string?)s["name"] ?? "",
                    ClipName = clip,
                    Clip = clip.Length > 0 ? resolveClip(clip) : null,
                    Speed = s["speed"] is JsonNode sp ? TemplateValues.ToFloat(sp) : 1f,
                    Tag = (string?)s["tag"] ?? "",
                });
            }
        return c;
    }
}
