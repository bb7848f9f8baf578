using Nomlings.Engine;
using R3;

namespace Pallakit.Core.Extensions;

public static class IObservableExtension
{
    /// <summary>The button's next click, once; then the stream completes. Screens act at most once per showing with it.</summary>
    public static Observable<Unit> OnFirstClickAsObservable(this IClickSource button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.OnClick.Take(1);
    }
}
