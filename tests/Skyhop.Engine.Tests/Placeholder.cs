namespace Skyhop.Engine.Tests;
