using OrbitBastion.Desktop.Platform;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Core;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>What <see cref="EngineStart"/> made: the engine with the game launched, and the host's parts of it.</summary>
internal sealed record StartedEngine(GameEngine Engine, DesktopPlatform Platform, FontLibrary Fonts, CrashGuard CrashGuard);
