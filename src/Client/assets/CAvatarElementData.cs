// A body-part change request as the default-asset check reads it: the part's folder, its asset
// name and the unit's profession. The unit layer fills the rest of the request.

namespace Client.Assets;

public class CAvatarElementData
{
    public string partFolderName = "";
    public string partAssetName = "";
    public int profession;
}
