// A body-part change request, made by the scripts: the unit whose part changes, the body slot, and
// the part asset's name and folder (bundle asset "part_<folder>_<asset>"), with the owner's
// profession for the default body or weapon. The default-asset check may rewrite the asset name.

namespace Client.Assets;

public class CAvatarElementData
{
    /// <summary>uid of the unit whose part changes (read only by the registry).</summary>
    public uint avatarID;
    /// <summary>The body slot the part fills; a new part replaces the slot's old one.</summary>
    public string? part;
    public string partAssetName = "";
    public string partFolderName = "";
    public int profession;

    /// <summary>Sets the slot, the two names and the profession; <see cref="avatarID"/> stays.</summary>
    public void SetData(string? part, string partAssetName, string partFolderName, int profession)
    {
        this.part = part;
        this.partAssetName = partAssetName;
        this.partFolderName = partFolderName;
        this.profession = profession;
    }
}
