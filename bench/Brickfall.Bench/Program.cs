using Brickfall.Bench;

if (args.Contains("--downloads"))
{
    DownloadMeasure.Run(ballCount: 100, rounds: 3);
    return;
}

if (args.Contains("--profile"))
{
    FrameProfile.Run([50, 500], sampleFrames: 20_000);
    return;
}

PhysicsComparison.Run([50, 200, 500]);
PhysicsComparison.SpeedDrift(ballCount: 100, steps: 3000);
FrameComparison.Run([50, 200, 500]);
AutoplayMeasure.Run(ballCount: 100, turns: 20);
DownloadMeasure.Run(ballCount: 100, rounds: 3);
