// A data asset: a plain engine object whose public fields a bundle stores, like a component
// without an object. The concrete class is named in the stored document ({"type": name,
// "fields": {...}}) and found in the component type registry; its fields are read like a
// component's, asset references resolved by the bundle.
namespace Engine;

public abstract class DataAsset : EngineObject
{
}
