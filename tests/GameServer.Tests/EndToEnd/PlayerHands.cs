using System.Globalization;
using Engine;
using Game;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// More of a player's hands for <see cref="PlayerClient"/>: turning the eyes onto a point, the left
/// button, a click on an item's cell, and what the player can read off the world and the windows.
/// Runs inside the client's load context.
/// </summary>
internal static class PlayerHands
{
    private static float DegreesPerPixel => Input.MouseAxisScale * (Kivamet._Setup_Sensitivity > 0f ? Kivamet._Setup_Sensitivity : 1f) * 3f;

    /// <summary>The answer to a command, or null when it is not one of these.</summary>
    public static string? Run(string[] parts, string rest, UITestDriver ui, Action frame)
    {
        switch (parts[0])
        {
            case "where":
            {
                var go = Find(rest);
                return go ? V(go!.Transform.Position) : "";
            }
            case "npc":
            {
                // where the time-driven walker stands and the server's time of day it was put there for
                var go = Find(rest);
                var npc = go ? go!.GetComponent<WebNPCPath>() : null;
                if (!npc || !npc!.timeSynced || npc.LastEstimate == default) return "";
                return V(go!.Transform.Position) + " " + npc.LastEstimate.TimeOfDay.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture);
            }
            case "eye":
                return Kivamet._FPSController is { } f && f && f._cameraR ? V(f._cameraR!.Position) : "";
            case "lookat":
                LookAt(new Vector3(F(parts[1]), F(parts[2]), F(parts[3])), frame);
                return "";
            case "mouse":
                InputFeed.MouseButtonDown(MouseButton.Left);
                frame();
                InputFeed.MouseButtonUp(MouseButton.Left);
                frame();
                return "";
            case "cell":
            {
                // a cell of the item-use picker, else of the backpack, holding that item
                Component? cell = EngineObject.FindObjectsOfType<CanvasBackPackObjectUseItem>().FirstOrDefault(c => !c.GameObject.IsTemplate && c._nameObject == rest);
                cell ??= EngineObject.FindObjectsOfType<ItemBackPack>().FirstOrDefault(c => !c.GameObject.IsTemplate && c._Object && c._Object!._Name == rest);
                if (cell == null) return "no cell for " + rest;
                try { ui.Click(cell); }
                catch (InvalidOperationException e) { return e.Message; }
                frame();
                return "";
            }
            case "cells":
                return string.Join(",", EngineObject.FindObjectsOfType<CanvasBackPackObjectUseItem>().Where(c => !c.GameObject.IsTemplate && c.GameObject.ActiveInHierarchy).Select(c => c._nameObject));
            case "count":
                return BackPackService._GetItemCount(rest).ToString(CultureInfo.InvariantCulture);
            case "rows":
                // the rows of the open container window: the item its icon shows, and its text
                return string.Join("|", EngineObject.FindObjectsOfType<CanvasObjectToOpenItem>()
                    .Where(r => !r.GameObject.IsTemplate && r.GameObject.ActiveInHierarchy && r._Text).Select(r => r._Name + " " + r._Text!.Value));
            default:
                return null;
        }
    }

    /// <summary>An active object of the scene by name, or "Parent/Child" for one under a named object.</summary>
    private static GameObject? Find(string path)
    {
        var names = path.Split('/', 2);
        var top = EngineObject.FindObjectsOfType<Transform>().FirstOrDefault(t => t.Name == names[0] && !t.GameObject.IsTemplate && t.GameObject.ActiveInHierarchy);
        if (top == null) return null;
        if (names.Length == 1) return top.GameObject;
        var child = top.Find(names[1]);
        return child != null && child.GameObject.ActiveInHierarchy ? child.GameObject : null;
    }

    /// <summary>Mouse moves, a frame each, until the eyes rest on the point.</summary>
    private static void LookAt(Vector3 at, Action frame)
    {
        for (int i = 0; i < 40; i++)
        {
            var fps = Kivamet._FPSController;
            if (!fps || !fps!._cameraR) return;
            var eye = fps._cameraR!.Position;
            var to = at - eye;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            float yaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, pitch = MathF.Atan2(to.Y, flat) * Mathx.Rad2Deg;
            float err = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fps._cameraR.Forward)), -1f, 1f)) * Mathx.Rad2Deg;
            if (err < 0.5f && i > 0) return;
            float dYaw = ((yaw - fps.bodyRotationX) % 360f + 540f) % 360f - 180f;
            float dPitch = pitch - fps.camRotationY;
            InputFeed.MouseDelta(new Vector2(dYaw / DegreesPerPixel, dPitch / DegreesPerPixel));
            frame();
        }
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    private static string V(Vector3 v) => FormattableString.Invariant($"{v.X:0.00} {v.Y:0.00} {v.Z:0.00}");
}
