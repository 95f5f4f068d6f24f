// The one operation that a unit's movement and animation player share: back to their rest state.
namespace Client.World;

public interface IBehaviour
{
    void reset();
}
