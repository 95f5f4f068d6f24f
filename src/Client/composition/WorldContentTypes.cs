// The world's types that content names by type: the body-part asset, the components of unit
// models, previews and levels.
using Engine;

namespace Client.Composition;

public static class WorldContentTypes
{
    public static void Register()
    {
        foreach (var type in new[] { typeof(Client.World.CAvaPartData), typeof(Client.World.CAvatar), typeof(Client.World.CAvatarBinder),
                     typeof(Client.World.CAvatarElementUpdate), typeof(Client.World.CAvatarModel), typeof(Client.World.CEffectModel),
                     typeof(Client.World.UICamCtrl), typeof(Client.World.CRoleAnimationCtrl), typeof(Client.World.SceneLightMapSetting),
                     typeof(Client.Effects.PelmoraGhostTrail) })
            ComponentTypeRegistry.Default.Register(type);
    }
}
