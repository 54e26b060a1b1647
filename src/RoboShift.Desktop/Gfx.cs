using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace RoboShift.Desktop;

/// <summary>
/// Every draw the window makes goes through here, one method per window-library call. Normally each is a plain
/// forward; while a <see cref="FrameReplay"/> records, each call is also written down with its arguments, so
/// the frame can be played back later through the bare library calls alone (the frame benchmark compares the
/// two). The check is one static field read: nothing is recorded or allocated otherwise.
/// </summary>
internal static class Gfx
{
    /// <summary>The recording this frame writes into, or null (almost always).</summary>
    public static FrameReplay? Recording;

    public static void Clear(Color c)
    {
        Raylib.ClearBackground(c);
        Recording?.Add(new GfxCall { Op = GfxOp.Clear, C0 = c });
    }

    public static void GradientV(int x, int y, int w, int h, Color top, Color bottom)
    {
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
        Recording?.Add(new GfxCall { Op = GfxOp.GradientV, I0 = x, I1 = y, I2 = w, I3 = h, C0 = top, C1 = bottom });
    }

    /// <summary>Starts a 3D pass with our own projection and view (already transposed for the library).</summary>
    public static void Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Recording?.Add(new GfxCall { Op = GfxOp.Begin3D, M0 = projection, M1 = view });
    }

    public static void End3D()
    {
        Raylib.EndMode3D();
        Recording?.Add(new GfxCall { Op = GfxOp.End3D });
    }

    public static void CullFace(int face)
    {
        Rlgl.SetCullFace(face);
        Recording?.Add(new GfxCall { Op = GfxOp.CullFace, I0 = face });
    }

    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Recording?.Add(new GfxCall { Op = GfxOp.Flush });
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    /// <summary>Hands what has been drawn so far to the software renderer's threads, which start shading it while
    /// this thread goes on with the rest of the frame; otherwise they start only when the frame is shown, and the
    /// frame costs submitting plus shading one after the other.</summary>
    public static void Submit()
    {
        SubmitNow();
        Recording?.Add(new GfxCall { Op = GfxOp.Submit });
    }

    private static void SubmitNow()
    {
        Rlgl.DrawRenderBatchActive();
        if (OperatingSystem.IsLinux()) GlFlush();
    }

    public static void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        Recording?.Add(new GfxCall { Op = GfxOp.DepthMask, I0 = on ? 1 : 0 });
    }

    public static void BlendAdditive(bool on)
    {
        if (on) Raylib.BeginBlendMode(BlendMode.Additive); else Raylib.EndBlendMode();
        Recording?.Add(new GfxCall { Op = GfxOp.Blend, I0 = on ? 1 : 0 });
    }

    /// <summary>Draws <paramref name="count"/> copies of a mesh with the material's first map set to <paramref name="texture"/>.</summary>
    public static unsafe void MeshInstanced(Raylib_cs.Mesh mesh, RlMaterial material, Texture2D texture, Matrix4x4[] transforms, int count)
    {
        material.Maps[0].Texture = texture;
        Raylib.DrawMeshInstanced(mesh, material, transforms, count);
        if (Recording != null)
            Recording.Add(new GfxCall { Op = GfxOp.MeshInstanced, Mesh = mesh, Material = material, Texture = texture, Instances = transforms[..count], I0 = count });
    }

    /// <summary>Draws one mesh with the material's first map set to <paramref name="texture"/> (its colour as it stands).</summary>
    public static unsafe void DrawMesh(Raylib_cs.Mesh mesh, RlMaterial material, Texture2D texture, in Matrix4x4 transform)
    {
        material.Maps[0].Texture = texture;
        Raylib.DrawMesh(mesh, material, transform);
        Recording?.Add(new GfxCall { Op = GfxOp.Mesh, Mesh = mesh, Material = material, Texture = texture, M0 = transform, C0 = material.Maps[0].Color });
    }

    public static void ShaderValue(Shader shader, int location, Vector3 value) =>
        ShaderValue(shader, location, new Vector4(value, 0f), ShaderUniformDataType.Vec3);

    /// <summary>Sets a uniform; a three-float uniform reads the first three of <paramref name="value"/>.</summary>
    public static void ShaderValue(Shader shader, int location, Vector4 value, ShaderUniformDataType type)
    {
        Raylib.SetShaderValue(shader, location, value, type);
        Recording?.Add(new GfxCall { Op = GfxOp.ShaderValue, Shader = shader, I0 = location, V = value, I1 = (int)type });
    }

    public static void BeginTarget(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Recording?.Add(new GfxCall { Op = GfxOp.BeginTarget, Target = target });
    }

    public static void EndTarget()
    {
        Raylib.EndTextureMode();
        Recording?.Add(new GfxCall { Op = GfxOp.EndTarget });
    }

    public static void Rect(Rectangle r, Color c)
    {
        Raylib.DrawRectangleRec(r, c);
        Recording?.Add(new GfxCall { Op = GfxOp.Rect, R0 = r, C0 = c });
    }

    public static void RectRounded(Rectangle r, float roundness, int segments, Color c)
    {
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
        Recording?.Add(new GfxCall { Op = GfxOp.RectRounded, R0 = r, F0 = roundness, I0 = segments, C0 = c });
    }

    public static void CircleSector(Vector2 centre, float radius, float start, float end, int segments, Color c)
    {
        Raylib.DrawCircleSector(centre, radius, start, end, segments, c);
        Recording?.Add(new GfxCall { Op = GfxOp.CircleSector, V = new Vector4(centre, radius, 0f), F0 = start, F1 = end, I0 = segments, C0 = c });
    }

    public static void Circle(Vector2 centre, float radius, Color c)
    {
        Raylib.DrawCircleV(centre, radius, c);
        Recording?.Add(new GfxCall { Op = GfxOp.Circle, V = new Vector4(centre, radius, 0f), C0 = c });
    }

    public static void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        Recording?.Add(new GfxCall { Op = GfxOp.TexturePro, Texture = texture, R0 = source, R1 = dest, C0 = tint });
    }

    public static void Scissor(int x, int y, int w, int h)
    {
        Raylib.BeginScissorMode(x, y, w, h);
        Recording?.Add(new GfxCall { Op = GfxOp.Scissor, I0 = x, I1 = y, I2 = w, I3 = h });
    }

    public static void EndScissor()
    {
        Raylib.EndScissorMode();
        Recording?.Add(new GfxCall { Op = GfxOp.EndScissor });
    }

    public static void Codepoint(Font font, int codepoint, Vector2 at, float size, Color c)
    {
        Raylib.DrawTextCodepoint(font, codepoint, at, size, c);
        Recording?.Add(new GfxCall { Op = GfxOp.Codepoint, Font = font, I0 = codepoint, V = new Vector4(at, size, 0f), C0 = c });
    }

    /// <summary>Makes one recorded call again, through the library alone.</summary>
    public static unsafe void Replay(in GfxCall c)
    {
        switch (c.Op)
        {
            case GfxOp.Clear: Raylib.ClearBackground(c.C0); break;
            case GfxOp.GradientV: Raylib.DrawRectangleGradientV(c.I0, c.I1, c.I2, c.I3, c.C0, c.C1); break;
            case GfxOp.Begin3D:
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                Rlgl.SetMatrixProjection(c.M0);
                Rlgl.SetMatrixModelView(c.M1);
                break;
            case GfxOp.End3D: Raylib.EndMode3D(); break;
            case GfxOp.CullFace: Rlgl.SetCullFace(c.I0); break;
            case GfxOp.Flush: Rlgl.DrawRenderBatchActive(); break;
            case GfxOp.Submit: SubmitNow(); break;
            case GfxOp.DepthMask: if (c.I0 != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
            case GfxOp.Blend: if (c.I0 != 0) Raylib.BeginBlendMode(BlendMode.Additive); else Raylib.EndBlendMode(); break;
            case GfxOp.MeshInstanced:
                c.Material.Maps[0].Texture = c.Texture;
                Raylib.DrawMeshInstanced(c.Mesh, c.Material, c.Instances!, c.I0);
                break;
            case GfxOp.Mesh:
                c.Material.Maps[0].Texture = c.Texture;
                c.Material.Maps[0].Color = c.C0;
                Raylib.DrawMesh(c.Mesh, c.Material, c.M0);
                break;
            case GfxOp.ShaderValue: Raylib.SetShaderValue(c.Shader, c.I0, c.V, (ShaderUniformDataType)c.I1); break;
            case GfxOp.BeginTarget: Raylib.BeginTextureMode(c.Target); break;
            case GfxOp.EndTarget: Raylib.EndTextureMode(); break;
            case GfxOp.Rect: Raylib.DrawRectangleRec(c.R0, c.C0); break;
            case GfxOp.RectRounded: Raylib.DrawRectangleRounded(c.R0, c.F0, c.I0, c.C0); break;
            case GfxOp.CircleSector: Raylib.DrawCircleSector(new Vector2(c.V.X, c.V.Y), c.V.Z, c.F0, c.F1, c.I0, c.C0); break;
            case GfxOp.Circle: Raylib.DrawCircleV(new Vector2(c.V.X, c.V.Y), c.V.Z, c.C0); break;
            case GfxOp.TexturePro: Raylib.DrawTexturePro(c.Texture, c.R0, c.R1, Vector2.Zero, 0f, c.C0); break;
            case GfxOp.Scissor: Raylib.BeginScissorMode(c.I0, c.I1, c.I2, c.I3); break;
            case GfxOp.EndScissor: Raylib.EndScissorMode(); break;
            case GfxOp.Codepoint: Raylib.DrawTextCodepoint(c.Font, c.I0, new Vector2(c.V.X, c.V.Y), c.V.Z, c.C0); break;
        }
    }
}

internal enum GfxOp : byte
{
    Clear, GradientV, Begin3D, End3D, CullFace, Flush, DepthMask, Blend, MeshInstanced, Mesh, ShaderValue,
    BeginTarget, EndTarget, Rect, RectRounded, CircleSector, Circle, TexturePro, Scissor, EndScissor, Codepoint, Submit,
}

/// <summary>One recorded window-library call and its arguments (only the fields its kind uses are set).</summary>
internal struct GfxCall
{
    public GfxOp Op;
    public Raylib_cs.Mesh Mesh;
    public RlMaterial Material;
    public Texture2D Texture;
    public RenderTexture2D Target;
    public Shader Shader;
    public Font Font;
    public Matrix4x4 M0, M1;
    public Matrix4x4[]? Instances;
    public Rectangle R0, R1;
    public Vector4 V;
    public Color C0, C1;
    public int I0, I1, I2, I3;
    public float F0, F1;
}
