using System.Collections.Generic;
using Engine.Input;
using Engine.Raylib;
using Xunit;

namespace Backend.Tests;

/// <summary>What one poll of the keyboard queues, from the keys held before and after it and raylib's queue of presses.</summary>
public sealed class KeyPollTests
{
    private static uint Bits(params KeyCode[] keys)
    {
        uint bits = 0;
        // A key is the bit of its code, as the input module keeps them.
        foreach (var k in keys) bits |= 1u << (int)k;
        return bits;
    }

    public static TheoryData<string, uint, uint, uint, string> Cases() => new()
    {
        // name, held before, held now, pressed in between, queued
        { "a press", 0, Bits(KeyCode.Tab), Bits(KeyCode.Tab), "+Tab" },
        { "a tap inside one poll", 0, 0, Bits(KeyCode.Return), "+Return -Return" },
        { "a release", Bits(KeyCode.Escape), 0, 0, "-Escape" },
        { "held through, repeating", Bits(KeyCode.DownArrow), Bits(KeyCode.DownArrow), Bits(KeyCode.DownArrow), "" },
        { "down without a queued press (the queue was full)", 0, Bits(KeyCode.F12), 0, "+F12" },
        // Within one poll the order across keys is lost; they come in the order of their codes.
        { "one lifts, another taps", Bits(KeyCode.LeftShift), 0, Bits(KeyCode.Tab), "+Tab -Tab -LeftShift" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_poll_queues_every_press_and_release_it_saw(string name, uint before, uint now, uint pressed, string expected)
    {
        var queue = new KeyQueue();
        // The queue starts as the keys were before the poll.
        for (int k = 1; k < 32; k++)
            if ((before & (1u << k)) != 0) queue.Press((KeyCode)k);
        queue.Clear();

        RaylibInput.QueueKeys(queue, before, now, pressed);

        var seen = new List<string>();
        for (int i = 0; i < queue.count; i++) seen.Add((queue[i].down ? "+" : "-") + queue[i].key);
        Assert.True(expected == string.Join(" ", seen), $"{name}: {string.Join(" ", seen)}");
    }
}
