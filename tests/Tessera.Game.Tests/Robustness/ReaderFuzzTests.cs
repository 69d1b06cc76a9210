using Tessera.Engine;

namespace Tessera.Game.Tests.Robustness
{
    /// <summary>
    /// Each outside reader fed mutated inputs: no exception but the one it documents may escape. CI runs a
    /// short pass; TESSERA_FUZZ_INPUTS (and TESSERA_FUZZ_SEED) run a longer one (see the README).
    /// </summary>
    public sealed class ReaderFuzzTests : IDisposable
    {
        private readonly TestHost _host = new();

        public ReaderFuzzTests()
        {
            Singletons.ResetGameState();
            OutsideReader.StepFrame = () => _host.Step();
        }

        public void Dispose()
        {
            OutsideReader.StepFrame = static () => { };
            _host.Dispose();
        }

        private static int Inputs => int.TryParse(Environment.GetEnvironmentVariable("TESSERA_FUZZ_INPUTS"), out var n) && n > 0 ? n : 1500;

        private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TESSERA_FUZZ_SEED"), out var s) ? s : 20261227;

        public static TheoryData<string> Readers => new(OutsideReader.All.Select(r => r.Name));

        [Theory]
        [MemberData(nameof(Readers))]
        public void No_mutated_input_makes_a_reader_throw(string name)
        {
            var reader = OutsideReader.Named(name);
            // A stable per-reader seed (string hashes change from run to run).
            var mutator = new Mutator(Seed ^ name.Aggregate(17, (h, c) => h * 31 + c));
            var sample = reader.SampleBytes;
            for (int i = 0; i < Inputs; i++)
            {
                var input = mutator.Next(sample);
                try
                {
                    reader.Feed(input);
                }
                catch (Exception e)
                {
                    Assert.Fail($"{name}: input {i} ({Convert.ToBase64String(input.Take(400).ToArray())}) threw {e}");
                }
                // Set-aside copies are the reader's answer to damage; they are not kept between inputs.
                foreach (var aside in Directory.EnumerateFiles(_host.DataDir, "*.corrupt-*")) File.Delete(aside);
            }
        }
    }
}
