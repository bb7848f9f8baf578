/*
 * Builds the scene the MInput tests share, in dependency order: host and screen size, canvas,
 * surface, then the manager that listens to that surface. Tests drive it with Press, Move and
 * Release, one frame per call, and read the results from Input or from lists made by Record. To
 * fit several samples into one frame, they use Pointer directly and step T themselves.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Pallakit.Modules.Input;
using R3;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>
/// A headless game with a full-screen invisible input surface and an <see cref="MInput"/> on it.
/// Pointer helpers inject a sample as the mouse would and step the frame that dispatches it.
/// </summary>
internal sealed class InputRig : IDisposable
{
    private readonly CompositeDisposable _recordings = new();

    public InputRig(int width = 1000, int height = 1600, Action<MInput>? setup = null, double frameSeconds = 0.02)
    {
        T = new TestHost(frameSeconds);
        T.Engine.Screen.SetSize(width, height);
        var canvasObject = new GameObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var surfaceObject = new GameObject("InputSurface", Canvas.Transform);
        surfaceObject.AddComponent<RectTransform>().Stretch();
        Surface = surfaceObject.AddComponent<Image>();
        Surface.Color = Color.Clear;
        // The image is assigned in the configuring callback because a manager that starts without
        // one logs an error and stays unregistered. The caller's setup runs after it, so it can
        // override the image too.
        Input = Spawn.Manager<MInput>("MInput", m =>
        {
            m.InputImage = Surface;
            setup?.Invoke(m);
        });
        Pointer = PointerEventSystem.Of(T.Engine);
    }

    public TestHost T { get; }

    public Canvas Canvas { get; }

    public Image Surface { get; }

    public MInput Input { get; }

    public PointerEventSystem Pointer { get; }

    public void Press(float x, float y)
    {
        Pointer.Press(new Vector2(x, y));
        T.Step();
    }

    public void Move(float x, float y)
    {
        Pointer.Move(new Vector2(x, y));
        T.Step();
    }

    public void Release(float x, float y)
    {
        Pointer.Release(new Vector2(x, y));
        T.Step();
    }

    /// <summary>Every value the stream delivers from now on.</summary>
    public List<TValue> Record<TValue>(Observable<TValue> stream)
    {
        var seen = new List<TValue>();
        stream.Subscribe(seen.Add).AddTo(_recordings);
        return seen;
    }

    /// <summary>
    /// False both when nothing is registered and when another manager is.
    /// </summary>
    public bool Registered => Managers.Resolve<MInput>() == Input;

    public void Dispose()
    {
        // Recordings end first, so nothing emitted while the host shuts down reaches the lists.
        _recordings.Dispose();
        T.Dispose();
    }
}
