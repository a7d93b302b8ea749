using OrbitBastion.Desktop.Platform;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// Once a newly loaded scene has settled (its screens built, its sky drawn, its shaders compiled), collects
/// what loading it left behind (the old scene, decoded pictures, parsed layouts) in one go and hands the
/// memory back: the managed heap and the free pages of the C heap. So a battle does not carry the peak of
/// its loading; a battle allocates nothing, so nothing else would. While a scene settles, the driver
/// compiles its shaders a few at a time over its first frames: the compiler's code is handed back every
/// few frames, so the loading holds one burst of compiling's worth of it rather than all of it at once.
/// A resized window settles in the same way.
/// </summary>
internal sealed class SettledSceneCollection
{
    // About a second and a half: past the loading screen's own pictures and the sky's first tiles.
    private const int SettleFrames = 90;

    // Frames between hand-backs of the compiler's code while a scene settles: the loading's compiles come
    // in bursts a few frames apart.
    private const int CompilerCodeFrames = 3;

    private readonly ShaderCompilerCode _compilerCode;
    private int _framesLeft = -1;

    public SettledSceneCollection(SceneManager scenes, ShaderCompilerCode compilerCode)
    {
        _compilerCode = compilerCode;
        scenes.SceneLoaded += _ => Unsettle();
    }

    /// <summary>
    /// Starts the count again for something that loads like a scene without being one: a new window size,
    /// whose sky is drawn again at that size.
    /// </summary>
    public void Unsettle() => _framesLeft = SettleFrames;

    /// <summary>Counts a frame; collects on the frame the scene has settled.</summary>
    public void Tick()
    {
        if (_framesLeft < 0)
        {
            return;
        }

        if (--_framesLeft > 0)
        {
            if (_framesLeft % CompilerCodeFrames == 0)
            {
                _compilerCode.Release();
            }

            return;
        }

        _framesLeft = -1;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        _compilerCode.Release();
    }
}
