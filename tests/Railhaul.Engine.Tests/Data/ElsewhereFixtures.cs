using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Data.Elsewhere;

// Same short names as classes of other namespaces, for type-name resolution.

public class Twin : Component { }

public class Shadowed : Component { }
