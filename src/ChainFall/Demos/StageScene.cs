using ChainFall.Authoring;
using ChainFall.Engine.Core;
using ChainFall.Game.Levels;

namespace ChainFall.Demos;

/// <summary>What a stage demo built, for a demo that adds to it.</summary>
internal sealed record StageScene(GameRuntime Runtime, StageHost Stage, DemoStageDriver Driver, Scheme? Scheme);
