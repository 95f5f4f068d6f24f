// An object that Efx_SetActive shows, and when after the start of its play.
using Engine;

namespace Client.Effects;

[Serializable]
public class ActiveGO
{
    public GameObject? go;
    /// <summary>Seconds after the start of the playing phase at which go is shown.</summary>
    public float deltaTime;
}
