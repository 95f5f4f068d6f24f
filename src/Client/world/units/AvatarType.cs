// The unit types. The value travels as a plain integer (CAvatarData.avaType, CAvatar.avatarType);
// the layer itself treats only pets, teleports, mounts and summons specially.
namespace Client.World;

public enum AvatarType
{
    UNKNOW = 0,
    PLAYER = 1,
    MONSTER = 2,
    NPC = 3,
    BUDDY = 4,
    PET = 5,
    TELEPORT = 6,
    GATHER = 7,
    DROPBAG = 8,
    BARRIER = 9,
    HORSE = 10,
    SUMMON = 11,
}
