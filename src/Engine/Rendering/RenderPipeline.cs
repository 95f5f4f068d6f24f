// One frame of rendering, run by the host in the render phase:
//
//   for each enabled camera, by depth (then in the order they were enabled):
//     1. OnPreRender of the camera object's ICameraRenderHooks
//     2. target: a temporary one when the camera has image effects, else its target texture (or the screen)
//     3. clear by the clear flags (sky gradient or skybox material, solid colour, depth only, nothing)
//     4. collect: every active, enabled renderer and queued Graphics.DrawMesh whose layer is in the
//        culling mask, inside the view volume and within the layer's cull distance; one draw per
//        submesh/material pair
//     5. sort: by render queue; below 2500 front to back, from 2500 by sorting order then back to
//        front; ties keep the order of collection
//     6. draw through the device; the list stays on the camera (Camera.LastDrawList)
//     7. OnPostRender hooks, then the image effects in component order, the last one writing the
//        camera's target
//     8. the main camera only, while debug drawing is on: this frame's debug lines over its image
//
// Nothing here allocates in a steady state: the lists are kept and reused.
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the enabled cameras of a frame onto one graphics device. Render copies and orders the
/// cameras, then runs RenderCameraCore for each; RenderCamera does the same for a single camera,
/// without the frame's begin and end. RenderCameraCore has Collect fill and sort the camera's draw
/// list, then replays that list for the depth texture, if wanted, and for the image. The static
/// lists, plane arrays and sort buffer are scratch space refilled for each camera, so their
/// contents hold only for the camera in hand.
/// </summary>
public static class RenderPipeline
{
    /// <summary>
    /// The frame's own copy, so a callback that enables or disables a camera does not change the
    /// list being walked.
    /// </summary>
    static readonly List<Camera> s_cameras = [];
    static readonly List<ICameraRenderHooks> s_hooks = [];
    static readonly List<IImageEffect> s_effects = [];
    static readonly List<Component> s_components = [];
    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    static readonly Comparison<DrawCall> s_compare = DrawOrder.Compare;
    /// <summary>
    /// Grows to at least double when too small and is kept between frames.
    /// </summary>
    static DrawCall[] s_sortBuffer = new DrawCall[256];
    static Material? s_sky;
    static readonly Vector4[] s_planes = new Vector4[6];
    /// <summary>
    /// Kept apart from s_planes, because queued meshes are still tested against the camera's planes
    /// after the projectors have been handled.
    /// </summary>
    static readonly Vector4[] s_projectorPlanes = new Vector4[6];
    /// <summary>
    /// True while Render runs; a call to Render from inside a callback then returns false and draws
    /// nothing.
    /// </summary>
    static bool s_rendering;
    static Shader? s_depthEncode;
    const string CameraDepthTexture = "_CameraDepthTexture";

    /// <summary>Frame count of the last rendered frame (-1 before the first).</summary>
    public static int LastRenderedFrame { get; private set; } = -1;

    /// <summary>Renders every enabled camera (the hosts call this in the render phase). False
    /// when no camera was enabled, so the host may draw something of its own.</summary>
    public static bool Render() => Render(Graphics.Device);

    /// <summary>Render() as a frame-loop hook.</summary>
    public static void RenderFrame() => Render(Graphics.Device);

    public static bool Render(IGraphicsDevice device)
    {
        if (s_rendering) return false;
        s_rendering = true;
        try
        {
            LastRenderedFrame = Time.FrameCount;
            float t = Time.GameTime;
            // For t = 10 the shaders see (0.5, 10, 20, 30).
            Shader.SetGlobalVector("_Time", new Vector4(t / 20f, t, t * 2f, t * 3f));
            device.BeginFrame(Screen.Width, Screen.Height);
            s_cameras.Clear();
            var enabled = Camera.EnabledCameras;
            for (int i = 0; i < enabled.Count; i++) s_cameras.Add(enabled[i]);
            // Insertion sort by depth: stable, and the list is short.
            for (int i = 1; i < s_cameras.Count; i++)
            {
                var c = s_cameras[i];
                int j = i - 1;
                // The strict > leaves cameras of equal depth in the order they were enabled.
                while (j >= 0 && s_cameras[j].Depth > c.Depth) { s_cameras[j + 1] = s_cameras[j]; j--; }
                s_cameras[j + 1] = c;
            }
            for (int i = 0; i < s_cameras.Count; i++)
            {
                var cam = s_cameras[i];
                // A camera drawn earlier may have destroyed or disabled this one through its
                // callbacks.
                if (cam._destroyed || !cam.IsActiveAndEnabled) continue;
                // A failing camera is logged and the rest are still drawn.
                try { RenderCameraCore(cam, device); }
                catch (Exception e) { Debug.LogException(e); }
            }
            device.SetRenderTarget(null);
            device.EndFrame();
            // Counts the cameras copied at the start, including those skipped above.
            return s_cameras.Count > 0;
        }
        finally
        {
            // This must run after an exception too: with s_rendering left true, each later Render
            // would return at once.
            Camera.Current = null;
            Graphics.ClearImmediate();
            RenderTexture.TrimPool();
            s_rendering = false;
        }
    }

    /// <summary>Renders one camera now (Camera.Render).</summary>
    internal static void RenderCamera(Camera cam, IGraphicsDevice device)
    {
        // Exceptions go on to the caller here, unlike in Render; Camera.Current is reset either
        // way.
        try { RenderCameraCore(cam, device); }
        finally { Camera.Current = null; }
    }

    static void RenderCameraCore(Camera cam, IGraphicsDevice device)
    {
        Camera.Current = cam;
        var go = cam.GameObject;
        s_components.Clear();
        go.GetComponents(s_components);
        s_hooks.Clear();
        s_effects.Clear();
        for (int i = 0; i < s_components.Count; i++)
        {
            var c = s_components[i];
            // A disabled Behaviour takes no part as hook or effect. The lists keep the order of
            // GetComponents, which becomes the order of the effect chain.
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            if (c is ICameraRenderHooks h) s_hooks.Add(h);
            if (c is IImageEffect e) s_effects.Add(e);
        }
        for (int i = 0; i < s_hooks.Count; i++)
        {
            try { s_hooks[i].OnPreRender(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        // Read after the OnPreRender hooks, so what they change on the camera counts in this
        // frame. The same matrices then serve each pass below.
        var finalTarget = cam.TargetTexture;
        var pixel = cam.PixelRect;
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        var camPos = cam.Transform.Position;
        Collect(cam, view * proj, camPos, cam.Transform.Forward);
        var list = cam._lastDrawList;

        RenderTexture? depth = null;
        // Depth pass: the draws below the transparent queue are rendered with the depth shader
        // into a texture of the camera's pixel size, at least 1 x 1.
        if ((cam.DepthTextureMode & DepthTextureMode.Depth) != 0)
        {
            depth = RenderTexture.GetTemporary(Math.Max(1, (int)pixel.Width), Math.Max(1, (int)pixel.Height), 24);
            device.SetRenderTarget(depth);
            device.SetViewport(0, 0, depth.Width, depth.Height);
            device.Clear(true, true, Color.White); // the far plane
            device.SetCamera(view, proj, camPos);
            device.SetShaderOverride(s_depthEncode ??= Shader.Resolve("Hidden/DepthEncode"));
            for (int i = 0; i < list.Count; i++)
            {
                var d = list[i];
                if (d.Queue >= Material.TransparentQueue) continue;
                try { device.DrawMesh(d.Mesh, d.SubMesh, d.Material, d.Matrix); }
                catch (Exception e) { Debug.LogException(e); }
            }
            device.SetShaderOverride(null);
            // Set before the main pass so that its materials and the image effects can sample it;
            // unset again after the effects.
            Shader.SetGlobalTexture(CameraDepthTexture, depth);
        }

        RenderTexture? temp = null;
        // With effects, the scene goes to a temporary target filled from its corner; without,
        // straight into the camera's rectangle of the final target.
        if (s_effects.Count > 0)
        {
            temp = RenderTexture.GetTemporary(Math.Max(1, (int)pixel.Width), Math.Max(1, (int)pixel.Height), 24);
            device.SetRenderTarget(temp);
            device.SetViewport(0, 0, temp.Width, temp.Height);
        }
        else
        {
            device.SetRenderTarget(finalTarget);
            device.SetViewport((int)pixel.X, (int)pixel.Y, (int)pixel.Width, (int)pixel.Height);
        }

        // Needs the target and viewport bound above, as it clears and draws the sky into them.
        Clear(cam, device);

        device.SetCamera(view, proj, camPos);
        device.SetLighting(Lighting());

        device.SetShaderOverride(cam.ReplacementShader);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var d = list[i];
                // Queued meshes have no renderer, and a negative index means no lightmap. A
                // non-null lightmap therefore implies a renderer, which the next line relies on.
                var lightmap = d.Renderer is { } rr && rr.LightmapIndex >= 0 ? LightmapSettings.ColorOf(rr.LightmapIndex) : null;
                device.SetLightmap(lightmap, lightmap is null ? default : d.Renderer!.LightmapScaleOffset);
                try { device.DrawMesh(d.Mesh, d.SubMesh, d.Material, d.Matrix); }
                catch (Exception e) { Debug.LogException(e); }
            }
            // Leaves no lightmap bound for whatever is drawn next.
            device.SetLightmap(null, default);
        }
        finally { device.SetShaderOverride(null); }

        for (int i = 0; i < s_hooks.Count; i++)
        {
            try { s_hooks[i].OnPostRender(); }
            catch (Exception e) { Debug.LogException(e); }
        }

        if (temp is not null)
        {
            var src = temp;
            // Each effect reads the previous one's output: three effects go temp, first temporary,
            // second temporary, final target. A source is released once read; the final target is
            // never released here, since the loop ends or breaks before it could be a source.
            for (int i = 0; i < s_effects.Count; i++)
            {
                bool last = i == s_effects.Count - 1;
                var dst = last ? finalTarget : RenderTexture.GetTemporary(src.Width, src.Height, 0);
                try { s_effects[i].OnRenderImage(src, dst); }
                catch (Exception e) { Debug.LogException(e); }
                RenderTexture.ReleaseTemporary(src);
                if (dst is null) break;
                src = dst;
            }
        }

        if (depth is not null)
        {
            // Unset before the release, so no shader keeps a texture that has gone back to the
            // pool.
            Shader.SetGlobalTexture(CameraDepthTexture, null);
            RenderTexture.ReleaseTemporary(depth);
        }

        if (DebugDraw.Enabled && DebugDraw.Count > 0 && ReferenceEquals(cam, Camera.Main))
        {
            // a hook may have moved the camera's target while it rendered
            finalTarget = cam.TargetTexture;
            // The effects may have bound other targets, so target, viewport and camera are all set
            // again.
            device.SetRenderTarget(finalTarget);
            device.SetViewport((int)pixel.X, (int)pixel.Y, (int)pixel.Width, (int)pixel.Height);
            device.SetCamera(view, proj, camPos);
            try { device.DrawLines(DebugDraw.Span); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void Clear(Camera cam, IGraphicsDevice device)
    {
        // Any other flag value clears nothing and keeps what the target holds.
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                device.Clear(true, true, RenderSettings.HorizonColor);
                var sky = RenderSettings.Skybox;
                if (sky is null || sky._destroyed)
                {
                    // One gradient material is made on first need and reused; its colours are
                    // copied each time, so changed render settings show in the next clear.
                    sky = s_sky ??= new Material("Skybox/Gradient") { Name = "Sky" };
                    sky.SetColor("_SkyColor", RenderSettings.SkyColor);
                    sky.SetColor("_HorizonColor", RenderSettings.HorizonColor);
                }
                device.DrawFullScreen(null, sky, 0);
                break;
            case CameraClearFlags.SolidColor:
                device.Clear(true, true, cam.BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                // Keeps the colour, so this camera draws over the image of those before it.
                device.Clear(false, true, default);
                break;
        }
    }

    static LightingState Lighting()
    {
        // Without a main directional light the direction stays straight down and LightColor keeps
        // its default.
        var s = new LightingState
        {
            Ambient = RenderSettings.AmbientLight,
            Fog = RenderSettings.Fog,
            FogColor = RenderSettings.FogColor,
            FogStart = RenderSettings.FogStartDistance,
            FogEnd = RenderSettings.FogEndDistance,
            FogMode = RenderSettings.FogMode,
            FogDensity = RenderSettings.FogDensity,
            LightDirection = new Vector3(0f, -1f, 0f),
        };
        if (Light.MainDirectional is { } l)
        {
            s.LightDirection = l.Direction;
            s.LightColor = l.Color * l.Intensity;
        }
        return s;
    }

    // ---- collection and sorting ----

    static void Collect(Camera cam, Matrix4x4 viewProj, Vector3 camPos, Vector3 forward)
    {
        var list = cam._lastDrawList;
        list.Clear();
        // Fills s_planes, which each InFrustum call below reads.
        ExtractPlanes(viewProj);
        int mask = cam.CullingMask;
        var replacement = cam.ReplacementShader;
        var replacementTag = cam.ReplacementTag;
        // Numbers the draws across renderers, projectors and queued meshes; the sort settles ties
        // by it.
        int seq = 0;
        int frame = Time.FrameCount;

        var renderers = Renderer.Active;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r._destroyed) continue;
            int layer = r.GameObject.Layer;
            // One bit per layer: layer 5 is tested with the value 32.
            if ((mask & (1 << layer)) == 0) continue;
            if (r.MaterialCount == 0) continue;
            var bounds = r.ComputeWorldBounds();
            if (!InFrustum(bounds)) continue;
            // Measured to the centre of the bounds along the view direction, so it can be negative
            // for a large box that reaches into view from behind the camera.
            float depth = Vector3.Dot(bounds.Center - camPos, forward);
            // A centre 4 ahead and 3 to the side counts as 5 when culling is spherical, else as 4.
            float cullBy = cam.LayerCullSpherical ? Vector3.Distance(bounds.Center, camPos) : depth;
            if (cullBy > cam.CullDistance(layer)) continue;
            Mesh? mesh;
            Matrix4x4 m;
            try
            {
                // Runs only for renderers that passed the culling. One that throws is logged and
                // left out, without stopping the others.
                if (!r.PrepareDraw(cam, out mesh, out m) || mesh is null) continue;
            }
            catch (Exception e) { Debug.LogException(e); continue; }
            r._visibleFrame = frame;
            int subCount = mesh.SubMeshCount;
            int matCount = r.MaterialCount;
            int draws = Math.Max(subCount, matCount);
            // One draw per material, as k stops at matCount. Submeshes beyond the last material
            // are not drawn.
            for (int k = 0; k < draws && k < matCount; k++)
            {
                var mat = r.GetSharedMaterial(k);
                if (mat is null || mat._destroyed) continue;
                if (replacement is not null && !replacement.Replaces(mat.Shader, replacementTag)) continue;
                // Spare materials go over the last submesh again: 2 submeshes with 3 materials
                // draw submeshes 0, 1, 1.
                int sub = k < subCount ? k : subCount - 1;
                if (mesh.GetTriangleSpan(sub).Length == 0) continue;
                list.Add(new DrawCall(r, mesh, sub, mat, m, mat.EffectiveQueue, depth, r.SortingOrder, seq++));
            }
        }

        // projectors: their receivers once more with the projector's material
        var projectors = Projector.EnabledProjectors;
        // Fixed before projector draws are added, so one projector's draws do not become receivers
        // for the next.
        int drawn = list.Count;
        for (int p = 0; p < projectors.Count; p++)
        {
            var pr = projectors[p];
            var pm = pr.Material;
            if (pm is null || pm._destroyed || pr._destroyed) continue;
            if (replacement is not null && !replacement.Replaces(pm.Shader, replacementTag)) continue;
            var toProjector = pr.WorldToProjectorMatrix;
            pm.SetMatrix("_Projector", toProjector);
            ExtractPlanes(toProjector, s_projectorPlanes);
            for (int i = 0; i < drawn; i++)
            {
                var d = list[i];
                if (d.Renderer is not { } rr || (pr.IgnoreLayers & (1 << rr.GameObject.Layer)) != 0) continue;
                // Neighbouring entries with the same submesh come from spare materials; skipping
                // them projects once per submesh. This relies on the list still being in
                // collection order, so it must come before the sort.
                if (i > 0 && ReferenceEquals(list[i - 1].Renderer, rr) && list[i - 1].Mesh == d.Mesh && list[i - 1].SubMesh == d.SubMesh) continue;
                if (!InPlanes(rr.ComputeWorldBounds(), s_projectorPlanes)) continue;
                // The queue comes from the projector's material, the distance and sorting order
                // from the receiver.
                list.Add(new DrawCall(rr, d.Mesh, d.SubMesh, pm, d.Matrix, pm.EffectiveQueue, d.Distance, d.SortingOrder, seq++));
            }
        }

        var imm = Graphics.s_immediate;
        for (int i = 0; i < imm.Count; i++)
        {
            var d = imm[i];
            // A queued mesh without a camera is drawn by each camera whose mask and view admit it.
            if (d.Camera is not null && !ReferenceEquals(d.Camera, cam)) continue;
            // The cast turns a negative layer into a huge number, so one test rejects both ends.
            // Without it the shift would wrap, and layer 32 would pass as layer 0.
            if ((uint)d.Layer > 31u || (mask & (1 << d.Layer)) == 0) continue;
            if (d.Mesh._destroyed || d.Material._destroyed) continue;
            if (replacement is not null && !replacement.Replaces(d.Material.Shader, replacementTag)) continue;
            var b = Renderer.TransformBounds(d.Mesh.Bounds, d.Matrix);
            // Empty meshes and bounds of zero size skip the view test, as their box says nothing
            // about where they are.
            if (d.Mesh.VertexCount > 0 && b.Extents != Vector3.Zero && !InFrustum(b)) continue;
            float depth = Vector3.Dot(b.Center - camPos, forward);
            // An index out of range falls to the nearest submesh: 5 of 2 becomes 1.
            int sub = Math.Clamp(d.SubMesh, 0, d.Mesh.SubMeshCount - 1);
            list.Add(new DrawCall(null, d.Mesh, sub, d.Material, d.Matrix, d.Material.EffectiveQueue, depth, d.SortingOrder, seq++));
        }

        int n = list.Count;
        if (n < 2) return;
        // A list of 300 draws takes the buffer from 256 to 512.
        if (s_sortBuffer.Length < n) s_sortBuffer = new DrawCall[Math.Max(n, s_sortBuffer.Length * 2)];
        list.CopyTo(s_sortBuffer);
        // This sort is not stable by itself; Compare's last step makes the result repeatable.
        s_sortBuffer.AsSpan(0, n).Sort(s_compare);
        // Written back so that the camera's list is in drawing order for the passes that follow.
        for (int i = 0; i < n; i++) list[i] = s_sortBuffer[i];
    }

    static class DrawOrder
    {
        /// <summary>
        /// With distances 4 and 9, the draw at 4 comes first below the transparent queue and the
        /// one at 9 first from there on. Sorting order counts only among transparent draws.
        /// </summary>
        public static int Compare(DrawCall a, DrawCall b)
        {
            if (a.Queue != b.Queue) return a.Queue < b.Queue ? -1 : 1;
            if (a.Queue >= Material.TransparentQueue)
            {
                if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder ? -1 : 1;
                if (a.Distance != b.Distance) return a.Distance > b.Distance ? -1 : 1; // back to front
            }
            else if (a.Distance != b.Distance) return a.Distance < b.Distance ? -1 : 1; // front to back
            // Sequence numbers are unique within a list, so two different draws never compare
            // equal.
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    // Planes of the view volume from the view-projection matrix (row vectors: clip = p * M).
    static void ExtractPlanes(in Matrix4x4 m) => ExtractPlanes(m, s_planes);

    static void ExtractPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        // With row vectors, each clip coordinate is the point's dot product with one column of the
        // matrix, so the columns are gathered here.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is inside when -w <= x <= w: c4 + c1 is not negative for the left bound, c4 - c1
        // for the right. The other pairs do the same for y and z. The planes are not normalised,
        // which is enough for a test of sign.
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    static bool InFrustum(in Bounds b) => InPlanes(b, s_planes);

    static bool InPlanes(in Bounds b, Vector4[] planes)
    {
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            // r is how far the box reaches towards the inside of the plane. For plane (1, 0, 0, 5)
            // and extent 1, a centre at x = -7 gives -2 + 1 < 0 and is out; x = -5.5 gives -0.5 +
            // 1 and stays.
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0f) return false;
        }
        // A box near a corner of the volume can pass all six planes while outside, which costs a
        // needless draw but never drops a visible one.
        return true;
    }
}
