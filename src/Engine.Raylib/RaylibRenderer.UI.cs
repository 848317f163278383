using System;
using System.Collections.Generic;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Core.Color;
using Image = Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using SVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    private readonly List<UIDrawCommand> ui = new();

    private readonly List<WorldLabel> worldLabels = new();

    /// <summary>
    /// World texts are drawn flat over the scene after the 3D passes, centred on the projected
    /// point and sized by distance: that is what a camera-facing label looks like, at the price of
    /// never being hidden behind geometry (floating scores should not be). Their size is held within
    /// each text's bounds and the layout keeps them whole on screen and apart.
    /// </summary>
    private void DrawWorldTexts(RenderRegistry registry, Camera camera)
    {
        var texts = registry.texts.items;
        if (texts.Count == 0) return;
        var lb = letterbox;
        float tanHalf = MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
        worldLabels.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.text) || t.color.a <= 0f || Culled(camera, t.gameObject)) continue;
            var s = camera.WorldToScreenPoint(t.transform.position);
            if (s.z <= camera.nearClipPlane) continue;
            var scale = t.transform.lossyScale;
            float worldSize = t.fontSize * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
            float size = WorldTextLayout.ScreenSize(worldSize, s.z, tanHalf, Letterbox.CanvasHeight, t.minScreenSize, t.maxScreenSize);
            if (size * lb.scale < 3f) continue;
            var m = text.Measure(t.text, size * lb.scale) / lb.scale;
            float cx = s.x / lb.scale, cy = s.y / lb.scale;
            worldLabels.Add(new WorldLabel
            {
                rect = new Engine.Core.Rect(cx - m.X * 0.5f, cy - m.Y * 0.5f, m.X, m.Y),
                depth = s.z,
                fontSize = size,
                source = i,
            });
        }
        WorldTextLayout.Resolve(worldLabels, new Engine.Core.Vector2(Letterbox.CanvasWidth, Letterbox.CanvasHeight));
        // Farthest first, so that nearer labels are drawn over them.
        for (int i = worldLabels.Count - 1; i >= 0; i--)
        {
            var label = worldLabels[i];
            var t = texts[label.source];
            float size = label.fontSize * lb.scale;
            var at = lb.GameToWindow(label.rect.x * lb.scale, label.rect.yMax * lb.scale);
            var topLeft = new SVector2(MathF.Round(at.X), MathF.Round(at.Y));
            // A dark rim keeps the text readable on bright sky and dark walls alike.
            float d = MathF.Max(1f, size * 0.05f);
            var rim = ToRaylib(new Color(0f, 0f, 0f, t.color.a * 0.6f));
            text.Draw(t.text, topLeft + new SVector2(d, d), size, rim);
            text.Draw(t.text, topLeft + new SVector2(-d, d), size, rim);
            text.Draw(t.text, topLeft + new SVector2(d, -d), size, rim);
            text.Draw(t.text, topLeft + new SVector2(-d, -d), size, rim);
            text.Draw(t.text, topLeft, size, ToRaylib(t.color));
            drawCalls++;
        }
    }

    /// <summary>The UI draw list on the 1080 x 1920 canvas, scaled into the game area.</summary>
    private void DrawUI()
    {
        UIDrawList.Build(ui);
        if (ui.Count == 0) return;
        var lb = letterbox;
        BeginMode2D(new Camera2D(lb.offset, SVector2.Zero, 0f, lb.scale));
        for (int i = 0; i < ui.Count; i++)
        {
            var c = ui[i];
            if (c.color.a <= 0f) continue;
            if (c.kind == UIDrawKind.Text) DrawUIText(c);
            else if (c.kind == UIDrawKind.Outline) DrawUIOutline(c);
            else DrawUIImage(c);
        }
        EndMode2D();
        drawCalls++;
        ui.Clear();
    }

    private void DrawUIImage(in UIDrawCommand c)
    {
        // Canvas rects have their origin at the bottom left; raylib's 2D space at the top left.
        var r = c.rect;
        var full = new Rectangle(r.x, Letterbox.CanvasHeight - r.y - r.height, r.width, r.height);
        var texture = white;
        var source = new Rectangle(0, 0, 1, 1);
        if (c.sprite != null)
        {
            texture = resources.Texture(c.sprite.texture);
            var sr = c.sprite.rect;
            source = new Rectangle(sr.x, sr.y, sr.width, sr.height);
        }
        var tint = ToRaylib(c.color);
        float rotation = -c.rotation;
        var centre = new SVector2(full.X + full.Width * 0.5f, full.Y + full.Height * 0.5f);
        float amount = Math.Clamp(c.fillAmount, 0f, 1f);
        if (c.isFilled && amount <= 0f) return;

        if (c.isFilled && c.fillMethod == Image.FillMethod.Radial360 && amount < 1f)
        {
            float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
            float u1 = (source.X + source.Width) / texture.Width, v1 = (source.Y + source.Height) / texture.Height;
            BeginShaderMode(radial);
            SetShaderValue(radial, locRadialFill, amount, ShaderUniformDataType.Float);
            SetShaderValue(radial, locRadialStart, Math.Clamp(c.fillOrigin, 0, 3) * (MathF.PI * 0.5f), ShaderUniformDataType.Float);
            SetShaderValue(radial, locRadialSign, c.fillClockwise ? 1f : -1f, ShaderUniformDataType.Float);
            SetShaderValue(radial, locRadialUv, new System.Numerics.Vector4(u0, v0, u1, v1), ShaderUniformDataType.Vec4);
            DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, full.Width, full.Height),
                new SVector2(full.Width * 0.5f, full.Height * 0.5f), rotation, tint);
            // Each radial image needs its own flush: the fill is a uniform, read when the batch draws.
            EndShaderMode();
            return;
        }

        var dst = full;
        if (c.isFilled && amount < 1f)
        {
            // Crop the picture and its place together, from the fill's origin edge.
            if (c.fillMethod == Image.FillMethod.Horizontal)
            {
                bool fromRight = c.fillOrigin == 1;
                float cut = full.Width * (1f - amount), srcCut = source.Width * (1f - amount);
                dst.Width -= cut;
                source.Width -= srcCut;
                if (fromRight)
                {
                    dst.X += cut;
                    source.X += srcCut;
                }
            }
            else
            {
                bool fromTop = c.fillOrigin == 1;
                float cut = full.Height * (1f - amount), srcCut = source.Height * (1f - amount);
                dst.Height -= cut;
                source.Height -= srcCut;
                if (!fromTop)
                {
                    // Growing from the bottom: keep the lower part of both.
                    dst.Y += cut;
                    source.Y += srcCut;
                }
            }
        }
        // Turn about the centre of the whole image, cropped or not.
        var origin = new SVector2(centre.X - dst.X, centre.Y - dst.Y);
        DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, dst.Width, dst.Height), origin, rotation, tint);
    }

    /// <summary>A ring centred on the rect's edge, its corners rounded by a fixed radius whatever its size.</summary>
    private static void DrawUIOutline(in UIDrawCommand c)
    {
        var r = c.rect;
        float w = c.lineWidth, half = w * 0.5f;
        // raylib draws the line just outside the rectangle it is given.
        var inner = new Rectangle(r.x + half, Letterbox.CanvasHeight - r.y - r.height + half, r.width - w, r.height - w);
        if (inner.Width <= 0f || inner.Height <= 0f) return;
        float roundness = MathF.Min(1f, 2f * OutlineCornerRadius / MathF.Min(inner.Width, inner.Height));
        DrawRectangleRoundedLinesEx(inner, roundness, 8, w, ToRaylib(c.color));
    }

    private const float OutlineCornerRadius = 22f;

    private void DrawUIText(in UIDrawCommand c)
    {
        var s = c.text;
        if (string.IsNullOrEmpty(s) || c.fontSize <= 0f) return;
        var r = c.rect;
        float top = Letterbox.CanvasHeight - r.y - r.height;
        float size = c.fontSize;
        var m = text.Measure(s, size);
        if (c.shrinkToFit && m.X > r.width && r.width > 0f)
        {
            size *= r.width / m.X;
            m = text.Measure(s, size);
        }
        int anchor = (int)c.alignment;
        int column = anchor % 3, row = anchor / 3;
        float x = column == 0 ? r.x : column == 1 ? r.x + (r.width - m.X) * 0.5f : r.x + r.width - m.X;
        float y = row == 0 ? top : row == 1 ? top + (r.height - m.Y) * 0.5f : top + r.height - m.Y;
        var tint = ToRaylib(c.color);
        var centre = new SVector2(r.x + r.width * 0.5f, top + r.height * 0.5f);
        if (c.lineWidth > 0f && c.outlineColor.a > 0f)
        {
            // Eight offset copies make the rim: cheap, and sharp at any size.
            var rim = ToRaylib(c.outlineColor);
            float w = c.lineWidth;
            for (int k = 0; k < 8; k++)
            {
                float a = k * (MathF.PI / 4f);
                var o = new SVector2(MathF.Cos(a) * w, MathF.Sin(a) * w);
                DrawUITextAt(s, x + o.X, y + o.Y, centre + o, size, c.rotation, rim);
            }
        }
        DrawUITextAt(s, x, y, centre, size, c.rotation, tint);
    }

    private void DrawUITextAt(string s, float x, float y, SVector2 centre, float size, float rotation, Raylib_cs.Color tint)
    {
        if (rotation == 0f)
        {
            text.Draw(s, new SVector2(x, y), size, tint);
            return;
        }
        text.Draw(s, centre, new SVector2(centre.X - x, centre.Y - y), -rotation, size, tint);
    }
}
