/*
 * Checks how DesktopHost decides whether a display exists, and what the game does when one is
 * named but refuses the window. The first test calls HasDisplay with a made-up environment; the
 * second starts the real game and reads its exit code and error lines.
 */
using System;
using System.Collections.Generic;
using Engine.Platform;
using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(HostOs.Linux, null, null, false)]
    [InlineData(HostOs.Linux, "", "", false)]
    [InlineData(HostOs.Linux, ":0", null, true)]
    [InlineData(HostOs.Linux, null, "wayland-0", true)]
    [InlineData(HostOs.FreeBSD, null, null, false)]
    // Neither has DISPLAY: their desktop is always there.
    [InlineData(HostOs.Windows, null, null, true)]
    [InlineData(HostOs.MacOS, null, null, true)]
    public void A_display_is_looked_for_only_where_one_is_named_in_the_environment(HostOs os, string? display, string? wayland, bool expected)
    {
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed in, so no case depends on the variables of the machine running the
        // tests.
        Assert.Equal(expected, DesktopHost.HasDisplay(os, name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_named_display_that_refuses_the_window_ends_the_run_with_the_reason()
    {
        // Only X11 names its display in the environment; elsewhere the desktop is always there.
        if (!OperatingSystem.IsLinux()) return;
        using var game = new GameProcess();

        // An empty WAYLAND_DISPLAY counts as none, so an inherited Wayland session cannot supply a
        // window in place of :4093.
        var run = game.Run(new Dictionary<string, string> { ["DISPLAY"] = ":4093", ["WAYLAND_DISPLAY"] = "" }, "--frames", "5", "--data-dir", game.scratch);

        Assert.True(run.exitCode == DesktopHost.NoWindowExitCode, run.Describe());
        Assert.Equal(1, run.CountErrorLines(DesktopHost.WindowRefusedMessage));
    }
}
