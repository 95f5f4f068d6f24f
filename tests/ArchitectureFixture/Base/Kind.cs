// An enum has no method bodies: its folder comes from the type's document record.
namespace Fixture;

public enum Kind { Round, Square }
