// Pointer ray dispatch, in the part the units use now: listeners by layer name. A pointer ray is
// cast on the listened layers and the nearest hit goes to that layer's listeners.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Engine;

namespace Client.World;

public class CRayCastManager
{
    public static CRayCastManager? g_instance;

    readonly Dictionary<string, List<EVENT_ELEMENT_HIT>> _listeners = new(StringComparer.Ordinal);

    public static CRayCastManager getInstance() => g_instance ??= new CRayCastManager();

    public void AddListener(string layerName, EVENT_ELEMENT_HIT handler)
    {
        if (!_listeners.TryGetValue(layerName, out var list)) _listeners[layerName] = list = new();
        if (!list.Contains(handler)) list.Add(handler);
    }

    public void RemoveListener(string layerName, EVENT_ELEMENT_HIT handler)
    {
        if (_listeners.TryGetValue(layerName, out var list)) list.Remove(handler);
    }

    public int ListenerCount(string layerName) => _listeners.TryGetValue(layerName, out var list) ? list.Count : 0;

    /// <summary>Casts the ray on every listened layer; the nearest hit goes to its layer's listeners.</summary>
    public bool Dispatch(int touch, Ray ray, float maxDistance = 1000f)
    {
        int mask = 0;
        foreach (var name in _listeners.Keys)
        {
            int layer = LayerMask.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        if (mask == 0 || !Physics.Raycast(ray, out var hit, maxDistance, mask) || hit.Transform == null) return false;
        var layerName = LayerMask.LayerToName(hit.Transform.GameObject.Layer);
        if (!_listeners.TryGetValue(layerName, out var list)) return false;
        foreach (var h in list.ToArray()) h(touch, hit);
        return true;
    }
}
