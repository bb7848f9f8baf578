using Nomlings.Engine;
using R3;

namespace Pallakit.Modules.Input;

/// <summary>
/// Turns an image into the input surface: its five pointer events as streams. The surface never
/// shadows anything: it takes the image out of the UI's ray tests and catches, through its own
/// raycaster, only the touches that neither the UI nor the world took (see <see cref="InputSurfaceRaycaster"/>).
/// </summary>
public sealed class InputSurface : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Subject<PointerEventData> _pointerDown = new();
    private readonly Subject<PointerEventData> _pointerUp = new();
    private readonly Subject<PointerEventData> _beginDrag = new();
    private readonly Subject<PointerEventData> _drag = new();
    private readonly Subject<PointerEventData> _endDrag = new();
    private InputSurfaceRaycaster? _raycaster;

    public Observable<PointerEventData> PointerDown => _pointerDown;

    public Observable<PointerEventData> PointerUp => _pointerUp;

    public Observable<PointerEventData> BeginDrag => _beginDrag;

    public Observable<PointerEventData> Drag => _drag;

    public Observable<PointerEventData> EndDrag => _endDrag;

    /// <summary>The image whose rectangle the surface covers.</summary>
    public Image? Image => GetComponent<Image>();

    /// <summary>The surface of an image, put on it the first time it is asked for.</summary>
    public static InputSurface Of(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.GetComponent<InputSurface>() ?? image.AddComponent<InputSurface>();
    }

    protected override void OnEnable()
    {
        // A full-screen image that caught rays in the UI pass would hide every Nomling and
        // everything else in the world; the surface's own raycaster comes after them instead.
        if (Image is { } image)
            image.RaycastTarget = false;
        _raycaster ??= new InputSurfaceRaycaster(this);
        PointerEventSystem.Of(Engine).AddRaycaster(_raycaster);
    }

    protected override void OnDisable()
    {
        if (_raycaster is not null)
            PointerEventSystem.Of(Engine).RemoveRaycaster(_raycaster);
    }

    public void OnPointerDown(PointerEventData eventData) => _pointerDown.OnNext(eventData);

    public void OnPointerUp(PointerEventData eventData) => _pointerUp.OnNext(eventData);

    public void OnBeginDrag(PointerEventData eventData) => _beginDrag.OnNext(eventData);

    public void OnDrag(PointerEventData eventData) => _drag.OnNext(eventData);

    public void OnEndDrag(PointerEventData eventData) => _endDrag.OnNext(eventData);
}
