/*
 * Run loads the shader, meshes, texture and font once, draws the BenchScene layout for the warmup
 * and measured frames, frees resources and returns the milliseconds of each measured frame. It
 * opens no window itself, so a raylib window with its graphics context must exist before the call.
 * Positions come from the same BenchScene formulas, with z negated on the way to raylib.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RenderBench;

/// <summary>
/// The baseline: the same cubes, ground, sky, billboards and labels drawn with raylib directly,
/// with the renderer's shader and no engine around it (no objects, no registry, no UI model).
/// </summary>
public static unsafe class PlainLoop
{
    public static List<double> Run(int warmup, int frames)
    {
        var shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var material = LoadMaterialDefault();
        material.Shader = shader;
        SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(0.35f, -0.85f, -0.4f)), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "lightColor"), new Vector3(0.95f, 0.92f, 0.85f), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "ambient"), new Vector3(0.4f, 0.43f, 0.5f), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "fogColor"), new Vector3(0.85f, 0.9f, 1f), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "fogRange"), new Vector2(30f, 150f), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, GetShaderLocation(shader, "emission"), Vector3.Zero, ShaderUniformDataType.Vec3);
        int locView = GetShaderLocation(shader, "viewPos");
        var cube = GenMeshCube(BenchScene.CubeSize, BenchScene.CubeSize, BenchScene.CubeSize);
        var plane = GenMeshPlane(400, 400, 1, 1);
        var img = GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        // The texture is a copy on the graphics card, so the image in main memory can be freed
        // straight after.
        var soft = LoadTextureFromImage(img);
        UnloadImage(img);
        var font = LoadFontEx(System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"), 96, null, 0);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var labels = new string[BenchScene.Texts];
        for (int i = 0; i < labels.Length; i++) labels[i] = $"LABEL {i:00}";

        // Negating z turns the layout's forward axis into raylib's: the camera goes from z -16 to
        // 16 and its target from 14 to -14. Cubes and particles below must be flipped likewise, or
        // they would fall out of view.
        Engine.Core.Vector3 cp = BenchScene.cameraPosition, ct = BenchScene.cameraTarget;
        var cam = new Camera3D(new Vector3(cp.x, cp.y, -cp.z), new Vector3(ct.x, ct.y, -ct.z), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var times = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            // The gradient ends in the colour of the flat rectangle below it, so the two halves of
            // the 540 x 960 area join without a seam.
            DrawRectangleGradientV(0, 0, 540, 480, new Color(56, 133, 242, 255), new Color(219, 237, 255, 255));
            DrawRectangle(0, 480, 540, 480, new Color(219, 237, 255, 255));
            SetShaderValue(shader, locView, cam.Position, ShaderUniformDataType.Vec3);
            BeginMode3D(cam);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(107, 168, 92, 255);
            DrawMesh(plane, material, Matrix4x4.Identity);
            for (int i = 0; i < BenchScene.Cubes; i++)
            {
                var p = BenchScene.CubePosition(i);
                var c = BenchScene.CubeColor(i);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
                // With row vectors the left factor applies first: the cube turns about its own
                // centre and then moves. Swapped, it would swing round the world's origin.
                var world = Matrix4x4.CreateRotationY(BenchScene.Yaw(i, frame) * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.x, p.y, -p.z);
                // System.Numerics keeps the translation in the last row, while raylib's matrix
                // layout expects it in the last column.
                DrawMesh(cube, material, Matrix4x4.Transpose(world));
            }
            Rlgl.DrawRenderBatchActive();
            // Billboards still test against the cubes' depth but write none, so a translucent quad
            // cannot hide another drawn behind it later.
            Rlgl.DisableDepthMask();
            // The camera looks down, so its own up vector, about (0, 0.83, -0.55), tilts the
            // billboards to face it squarely.
            var forward = Vector3.Normalize(cam.Target - cam.Position);
            var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
            var up = Vector3.Cross(right, forward);
            for (int i = 0; i < BenchScene.Particles; i++)
            {
                var p = BenchScene.ParticlePosition(i, frame);
                DrawBillboardPro(cam, soft, new Rectangle(0, 0, 64, 64), new Vector3(p.x, p.y, -p.z), up, new Vector2(0.4f, 0.4f), new Vector2(0.2f, 0.2f), 0f, new Color(255, 200, 120, 200));
            }
            // Billboards wait in raylib's batch; they must be drawn before depth writes come back
            // on, since the mask in force at the flush is what counts.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            for (int i = 0; i < labels.Length; i++)
                DrawTextEx(font, labels[i], new Vector2(20 + (i % 4) * 130, 40 + (i / 4) * 90), 22, 0.4f, Color.White);
            EndDrawing();
            // Read after EndDrawing, so the buffer swap and a frame cap, if set, are part of the
            // figure. Warmup frames are timed but not kept.
            double now = watch.Elapsed.TotalMilliseconds;
            if (frame >= warmup) times.Add(now);
            watch.Restart();
        }
        UnloadFont(font);
        UnloadTexture(soft);
        UnloadMesh(cube);
        UnloadMesh(plane);
        material.Shader = default;
        UnloadShader(shader);
        return times;
    }
}
