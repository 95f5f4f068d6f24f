// How a script value is read for a parameter of a given C# type.
using static Scripting.LuaNative;

namespace Scripting;

enum ArgKind
{
    Integer, UInt64, Char, Single, Double, Decimal, Bool, String, Bytes, Enum,
    Object, Function, Table, Delegate, Reference, Nullable,
}
