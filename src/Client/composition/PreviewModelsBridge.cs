// Where interface components meet the unit previews: a carousel sizes a CAvatarModel through its
// SetSize (any other model's node is scaled), and the window manager's setter reaches the
// previews' properties by name.
using System.Numerics;
using Engine;
using Client.Core.Services;
using Client.Assets;
using Client.World;

namespace Client.Composition;

/// <summary>
/// Applies sizes and named property values to preview components, choosing the branch by the
/// component's runtime type. SetValue matches the name first and converts the value after, through
/// Text or Part, so an unknown name returns false whatever the value, while a known name with a
/// wrong value throws before anything is assigned.
/// </summary>
public sealed class PreviewModelsBridge : IPreviewModels
{
    public void SetSize(Component model, float size)
    {
        // The scale is replaced, not multiplied: size 2 gives (2, 2, 2). A null model is ignored.
        if (model is CAvatarModel avatar) avatar.SetSize(size);
        else if (model != null) model.Transform.LocalScale = new Vector3(size);
    }

    public bool SetValue(Component model, string property, object? value)
    {
        switch (model)
        {
            case CAvatarModel avatar:
                switch (property)
                {
                    case "aniName": avatar.aniName = Text(value); return true;
                    case "assetName": avatar.assetName = Text(value); return true;
                    case "layerName": avatar.m_layerName = Text(value); return true;
                    case "UpdateElement": avatar.UpdateElement = Part(value); return true;
                }
                return false;
            case CEffectModel effect:
                // Effects take assetName alone; aniName, for one, returns false.
                if (property != "assetName") return false;
                effect.assetName = Text(value);
                return true;
        }
        return false;
    }

    /// <summary>
    /// Null fails the cast too, so passing null cannot clear a text property.
    /// </summary>
    static string Text(object? value) =>
        value as string ?? throw new ArgumentException("setValue: a text was expected, not " + (value?.GetType().Name ?? "nil"));

    static CAvatarElementData Part(object? value) =>
        value as CAvatarElementData ?? throw new ArgumentException("setValue: a part record was expected, not " + (value?.GetType().Name ?? "nil"));
}
