// Conversions for the minimap scripts between map coordinates, minimap screen points and
// interface world points (through the interface camera). Results are left in static fields for
// the scripts to read. A zero map or minimap size makes its quotient 0 (with a logged error)
// instead of an infinite or undefined coordinate.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Cameras;
using Client.Core.Logging;

namespace Client.UI;

public class CMinimapMath
{
    public static float UpdateCurMapCoordinateValue_S_X, UpdateCurMapCoordinateValue_S_Y, UpdateCurMapCoordinateValue_S_Z;
    public static float UpdateCurMapCoordinateValue_E_X, UpdateCurMapCoordinateValue_E_Y, UpdateCurMapCoordinateValue_E_Z;
    public static float ConvertMapPos2Mini_X, ConvertMapPos2Mini_Y, ConvertMapPos2Mini_Z;
    public static float ConvertMiniPos2Map_X, ConvertMiniPos2Map_Z;

    public CMinimapMath() { }

    static Camera? InterfaceCamera()
    {
        var cam = CCamera.m_inst?.uiCamera;
        if (cam is null || !cam) DB.LogError("CMinimapMath: no interface camera");
        return cam is not null && cam ? cam : null;
    }

    /// <summary>Screen points of the lower-left and upper-right corners of the minimap texture.</summary>
    public static void UpdateCurMapCoordinateValue(Transform? mapTf, UITexture? mapTex)
    {
        if (mapTf is null || mapTex is null)
        {
            DB.LogError("CMinimapMath.UpdateCurMapCoordinateValue: no map transform or texture");
            return;
        }
        var cam = InterfaceCamera();
        if (cam is null) return;
        var lp = mapTf.LocalPosition;
        float w = mapTex.width, h = mapTex.height;
        var parent = mapTf.Parent;
        var s = new Vector3(lp.X - w / 2f, lp.Y - h / 2f, 0f);
        var e = new Vector3(lp.X + w / 2f, lp.Y + h / 2f, 0f);
        var ss = cam.WorldToScreenPoint(parent is null ? s : parent.TransformPoint(s));
        var es = cam.WorldToScreenPoint(parent is null ? e : parent.TransformPoint(e));
        (UpdateCurMapCoordinateValue_S_X, UpdateCurMapCoordinateValue_S_Y, UpdateCurMapCoordinateValue_S_Z) = (ss.X, ss.Y, ss.Z);
        (UpdateCurMapCoordinateValue_E_X, UpdateCurMapCoordinateValue_E_Y, UpdateCurMapCoordinateValue_E_Z) = (es.X, es.Y, es.Z);
    }

    /// <summary>The interface world point over the map position (posX, posZ) on the minimap.</summary>
    public static void ConvertMapPos2Mini(float posX, float posZ, float mapW, float mapH, float scrMapW, float scrMapH, float sScrPosX, float sScrPosY)
    {
        var cam = InterfaceCamera();
        if (cam is null) return;
        var screen = new Vector3(
            Quotient(posX, mapW, "ConvertMapPos2Mini", "map width") * scrMapW + sScrPosX,
            Quotient(posZ, mapH, "ConvertMapPos2Mini", "map height") * scrMapH + sScrPosY, 0f);
        var world = cam.ScreenToWorldPoint(screen);
        (ConvertMapPos2Mini_X, ConvertMapPos2Mini_Y, ConvertMapPos2Mini_Z) = (world.X, world.Y, world.Z);
    }

    /// <summary>The map position under the minimap screen point (miniPosX, miniPosY).</summary>
    public static void ConvertMiniPos2Map(float miniPosX, float miniPosY, float sScrPosX, float sScrPosY, float scrMapW, float scrMapH, float mapW, float mapH)
    {
        ConvertMiniPos2Map_X = Quotient(miniPosX - sScrPosX, scrMapW, "ConvertMiniPos2Map", "minimap width") * mapW;
        ConvertMiniPos2Map_Z = Quotient(miniPosY - sScrPosY, scrMapH, "ConvertMiniPos2Map", "minimap height") * mapH;
    }

    static float Quotient(float a, float b, string operation, string what)
    {
        if (b != 0f) return a / b;
        DB.LogError("CMinimapMath." + operation + ": the " + what + " is 0");
        return 0f;
    }
}
