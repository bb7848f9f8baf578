using Pallakit.Core.ManagersCore;

namespace Tandelo.AppManagers;

/// <summary>Runs one round at a time. The round flow joins this class with the screens; until then it carries the signals.</summary>
public sealed partial class MGame : Manager<MGame>
{
}
