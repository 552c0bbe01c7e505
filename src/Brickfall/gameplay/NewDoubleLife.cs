using Brickfall.Runtime;

namespace Brickfall.Gameplay;

public sealed partial class NewDoubleLife : Component { }
