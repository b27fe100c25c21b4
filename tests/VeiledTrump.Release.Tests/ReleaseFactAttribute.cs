using System.Runtime.InteropServices;

namespace VeiledTrump.Release.Tests;

/// <summary>
/// A test of the linux-x64 download: run on a 64-bit x86 Linux machine, where it can be published and started; one that
/// opens a window is skipped where there is no X display (the test script starts Xvfb).
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute(bool window = false)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "The linux-x64 build is published and run on x86-64 Linux only.";
        else if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (the test script starts Xvfb for window tests).";
    }
}
