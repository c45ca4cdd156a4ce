// Reads a DIMACS file, solves it with CaDiCaL and reports the solver's own time.
// Output: "s SATISFIABLE" / "s UNSATISFIABLE", then "t <microseconds of solve()>",
// then "v <true variables ...> 0" when satisfiable.
#include <cadical.hpp>
#include <chrono>
#include <cstdio>
#include <cstdlib>

int main(int argc, char **argv) {
  if (argc != 2) {
    std::fprintf(stderr, "usage: driver FILE.cnf\n");
    return 2;
  }
  CaDiCaL::Solver solver;
  solver.set("quiet", 1);
  int vars = 0;
  const char *err = solver.read_dimacs(argv[1], vars, 1);
  if (err) {
    std::fprintf(stderr, "cannot read %s: %s\n", argv[1], err);
    return 2;
  }
  auto t0 = std::chrono::steady_clock::now();
  int res = solver.solve();
  auto t1 = std::chrono::steady_clock::now();
  long us = std::chrono::duration_cast<std::chrono::microseconds>(t1 - t0).count();
  std::printf("s %s\n", res == 10 ? "SATISFIABLE" : res == 20 ? "UNSATISFIABLE" : "UNKNOWN");
  std::printf("t %ld\n", us);
  if (res == 10) {
    std::printf("v");
    for (int v = 1; v <= vars; v++)
      if (solver.val(v) > 0) std::printf(" %d", v);
    std::printf(" 0\n");
  }
  return 0;
}
