using OrbitBastion.Desktop.Platform;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// Once a newly loaded scene has settled (its screens built, its sky drawn, its shaders compiled), collects
/// what loading it left behind (the old scene, decoded pictures, parsed layouts) in one go and hands the
/// memory back: the managed heap, the free pages of the C heap and the shader compiler's code. So a battle
/// does not carry the peak of its loading; a battle allocates nothing, so nothing else would.
/// </summary>
internal sealed class SettledSceneCollection
{
    // About a second and a half: past the loading screen's own pictures and the sky's first tiles.
    private const int SettleFrames = 90;

    private int _framesLeft = -1;

    public SettledSceneCollection(SceneManager scenes)
    {
        scenes.SceneLoaded += _ => _framesLeft = SettleFrames;
    }

    /// <summary>Counts a frame; collects on the frame the scene has settled.</summary>
    public void Tick()
    {
        if (_framesLeft < 0 || --_framesLeft > 0)
        {
            return;
        }

        _framesLeft = -1;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        ShaderCompilerCode.Release();
    }
}
