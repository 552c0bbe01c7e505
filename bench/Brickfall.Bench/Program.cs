using Brickfall.Bench;

PhysicsComparison.Run([50, 200, 500]);
PhysicsComparison.SpeedDrift(ballCount: 100, steps: 3000);
