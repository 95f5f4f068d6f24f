// The text MD5 of Util, offered once more as a component class.
using Engine;

namespace Client.Core.Utilities;

public class StringMD5 : Behaviour
{
    /// <summary>MD5 of the UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string strToMD5(string str) => Util.GetMD5HashCode(str);
}
