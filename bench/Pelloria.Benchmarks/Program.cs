/*
 * Hands the command line to BenchmarkMenu and exits with its code.
 */
using Pelloria.Benchmarks;

return BenchmarkMenu.Run(args);
