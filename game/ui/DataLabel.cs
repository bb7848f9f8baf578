using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>Keeps a label on a persistent value while a panel is shown.</summary>
internal static class DataLabel
{
    public static async Task Follow(UIEntity entity, Func<MData, ReactiveProperty<int>> value, Text? label, Func<int, string> format)
    {
        var data = await Managers.ResolveAsync<MData>();

        // A panel hidden while the data manager was awaited must not follow it until its next showing.
        if (data is null || label is null || !entity.GameObject.ActiveSelf)
            return;
        value(data)
            .Subscribe((label, format), static (v, s) => s.label.Content = s.format(v))
            .AddTo(entity.ShowtimeDisposables);
    }
}
