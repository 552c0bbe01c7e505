using Brickfall.Runtime;

namespace Brickfall.Gameplay;

public sealed partial class NewBrick : Component { }
