// Hands the deployment's bounds on bundle content (entries per bundle, bytes per entry, pixels
// per image, bytes per template) to the engine's loader, which checks them before it allocates.
namespace Client.Core.Configuration;

public static class ContentBounds
{
    public static void Apply()
    {
        Engine.ContentLimits.MaxEntries = (int)Math.Min(DeploymentSettings.GetPositive(DeploymentSettings.KeyBundleMaxEntries), int.MaxValue);
        Engine.ContentLimits.MaxEntryBytes = DeploymentSettings.GetPositive(DeploymentSettings.KeyBundleMaxEntryBytes);
        Engine.ContentLimits.MaxImagePixels = DeploymentSettings.GetPositive(DeploymentSettings.KeyImageMaxPixels);
        Engine.ContentLimits.MaxTemplateBytes = DeploymentSettings.GetPositive(DeploymentSettings.KeyTemplateMaxBytes);
    }
}
