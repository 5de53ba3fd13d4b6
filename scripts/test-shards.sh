# The test run in several processes at once, for ./test (sourced after scripts/setup.sh).
#
# The tests of the Serial collection touch the game's class-wide single instances and so run one after another
# inside a process; a process of their own each has its own instances. tests/Porami.Tests/TestShards.txt gives
# each listed class (or method) a shard number; one `dotnet test` process runs per number, and one more, the
# "rest", runs every test the list does not name. The rest's filter is the negation of all the others', so
# every test runs in exactly one process, a class nobody listed included.

SHARD_LIST=tests/Porami.Tests/TestShards.txt
TEST_LOGS=build/test-logs
TEST_RESULTS=build/test-results

# A hung test must not hang the run (CI waits for its last line). One test that runs longer than
# PORAMI_TEST_HANG_LIMIT gets its process killed by the test runner, which names the test in the log; a process
# still running after PORAMI_TEST_PROCESS_LIMIT (a hang the runner does not see, e.g. in its own shutdown) is
# killed with everything it started. The longest test (the package's) takes under a minute on the loaded 15-core
# machine and about three on two cores shared with four busy loops, the longest process a minute and eight.
TEST_HANG_LIMIT=${PORAMI_TEST_HANG_LIMIT:-20m}
TEST_PROCESS_LIMIT=${PORAMI_TEST_PROCESS_LIMIT:-45m}

# Fills SHARD_NAMES (shard number -> names, space-separated) and ALL_SHARD_NAMES; fails on a malformed list or
# on two shards whose names overlap (a test whose full name holds both would run twice).
read_shard_list() {
  declare -gA SHARD_NAMES=()
  ALL_SHARD_NAMES=()
  local -A owner=()
  local n=0 shard name rest
  while read -r shard name rest; do
    n=$((n + 1))
    case "$shard" in ''|'#'*) continue ;; esac
    if ! [[ "$shard" =~ ^[1-9][0-9]*$ ]] || ! [[ "$name" =~ ^[A-Za-z_][A-Za-z0-9_.+]*$ ]]; then
      echo "test: $SHARD_LIST line $n: expected 'SHARD Namespace.Class[.Method]', found: $shard $name" >&2
      return 1
    fi
    if [ -n "${owner[$name]:-}" ]; then
      echo "test: $SHARD_LIST line $n: $name is listed twice" >&2
      return 1
    fi
    owner[$name]=$shard
    SHARD_NAMES[$shard]="${SHARD_NAMES[$shard]:-} $name"
    ALL_SHARD_NAMES+=("$name")
  done < "$SHARD_LIST"
  local a b
  for a in "${ALL_SHARD_NAMES[@]}"; do
    for b in "${ALL_SHARD_NAMES[@]}"; do
      if [ "$a" != "$b" ] && [ "${owner[$a]}" != "${owner[$b]}" ] && [[ "$b" == *"$a"* ]]; then
        echo "test: $SHARD_LIST: $a (shard ${owner[$a]}) also matches $b (shard ${owner[$b]}): those tests would run twice" >&2
        return 1
      fi
    done
  done
}

# shard_filter SHARD: the test filter of one shard; "rest" gives everything no shard names.
shard_filter() {
  local f="" name
  if [ "$1" = rest ]; then
    for name in "${ALL_SHARD_NAMES[@]}"; do f="${f:+$f&}FullyQualifiedName!~$name"; done
  else
    for name in ${SHARD_NAMES[$1]}; do f="${f:+$f|}FullyQualifiedName~$name"; done
  fi
  printf '%s' "$f"
}

# summary_of LOG: "passed failed skipped" from a dotnet test log, or nothing when it printed no summary.
summary_of() {
  local line
  line=$(grep -E '(Passed|Failed)!? +- +Failed: +[0-9]+, Passed: +[0-9]+' "$1" | tail -n 1)
  [ -n "$line" ] || return 0
  printf '%s %s %s\n' \
    "$(sed -nE 's/.*Passed: +([0-9]+).*/\1/p' <<<"$line")" \
    "$(sed -nE 's/.*Failed: +([0-9]+).*/\1/p' <<<"$line")" \
    "$(sed -nE 's/.*Skipped: +([0-9]+).*/\1/p' <<<"$line")"
}

# run_test_shards [dotnet test arguments]: runs every shard at once and prints the sum as its last line.
# --filter X (or --filter=X) narrows every shard; the other arguments go to every dotnet test as they are.
run_test_shards() {
  read_shard_list || { echo "0 passed, 1 failed"; return 1; }
  local user_filter="" extra=()
  while [ $# -gt 0 ]; do
    case "$1" in
      --filter) user_filter="${user_filter:+($user_filter)&}(${2:-})"; shift 2 || shift ;;
      --filter=*) user_filter="${user_filter:+($user_filter)&}(${1#--filter=})"; shift ;;
      *) extra+=("$1"); shift ;;
    esac
  done

  rm -rf "$TEST_LOGS" "$TEST_RESULTS"
  mkdir -p "$TEST_LOGS" "$TEST_RESULTS"
  local shards=(rest) s
  # The rest first: it holds the longest tests outside the Serial collection (the window tests).
  for s in $(printf '%s\n' "${!SHARD_NAMES[@]}" | sort -n); do shards+=("$s"); done

  local -A pid_of=() shard_of_pid=() rc_of=() started=() took=()
  local start_all=$SECONDS f name
  echo "test: ${#shards[@]} processes at once; logs in $TEST_LOGS/"
  for s in "${shards[@]}"; do
    name=$(shard_log_name "$s")
    f=$(shard_filter "$s")
    [ -n "$user_filter" ] && f="$user_filter&($f)"
    started[$s]=$SECONDS
    # timeout gives the process a process group of its own and, when time is up, signals all of it.
    timeout --kill-after=30s "$TEST_PROCESS_LIMIT" \
      dotnet test tests/Porami.Tests -c Release --no-build -nologo --filter "$f" \
      --results-directory "$TEST_RESULTS" --logger "trx;LogFileName=$name.trx" \
      --blame-hang-timeout "$TEST_HANG_LIMIT" --blame-hang-dump-type none "${extra[@]}" \
      >"$TEST_LOGS/$name.log" 2>&1 &
    pid_of[$s]=$!
    shard_of_pid[$!]=$s
  done

  # Each process is in a process group of its own (see timeout above), so Ctrl-C or a TERM to ./test would not
  # reach it: pass it on; timeout hands it to the whole group.
  trap 'kill -TERM "${!shard_of_pid[@]}" 2>/dev/null; trap - INT TERM; kill -INT $$' INT
  trap 'kill -TERM "${!shard_of_pid[@]}" 2>/dev/null; trap - INT TERM; kill -TERM $$' TERM

  # Polled rather than `wait -n`, which cannot say which process ended before bash 5.1.
  local pid rc
  while [ ${#shard_of_pid[@]} -gt 0 ]; do
    for pid in "${!shard_of_pid[@]}"; do
      kill -0 "$pid" 2>/dev/null && continue
      wait "$pid"
      rc=$?
      s=${shard_of_pid[$pid]}
      unset "shard_of_pid[$pid]"
      rc_of[$s]=$rc
      took[$s]=$((SECONDS - started[$s]))
      if [ "$rc" -eq 124 ] || [ "$rc" -eq 137 ]; then
        echo "test: killed after $TEST_PROCESS_LIMIT (PORAMI_TEST_PROCESS_LIMIT): the process had not finished; above is how far it got" \
          >>"$TEST_LOGS/$(shard_log_name "$s").log"
      fi
      echo "test: $(shard_log_name "$s") done in ${took[$s]} s: $(shard_verdict "$s" "$rc")"
    done
    [ ${#shard_of_pid[@]} -gt 0 ] && sleep 0.5
  done

  trap - INT TERM

  local passed=0 failed=0 skipped=0 status=0 p fl sk bad=()
  for s in "${shards[@]}"; do
    name=$(shard_log_name "$s")
    read -r p fl sk <<<"$(summary_of "$TEST_LOGS/$name.log")"
    if [ -z "${p:-}" ]; then
      if [ -n "$user_filter" ] && [ "${rc_of[$s]}" -eq 0 ] && grep -q 'No test matches the given testcase filter' "$TEST_LOGS/$name.log"; then
        continue   # the filter picked nothing in this shard
      fi
      # A shard that crashed or printed no summary counts as a failure.
      failed=$((failed + 1)); status=1; bad+=("$s"); continue
    fi
    passed=$((passed + p)); failed=$((failed + fl)); skipped=$((skipped + sk))
    if [ "$fl" -gt 0 ] || [ "${rc_of[$s]}" -ne 0 ]; then
      status=1; bad+=("$s")
      [ "$fl" -eq 0 ] && failed=$((failed + 1))   # failed without a failed test: counts as one
    fi
  done

  for s in "${bad[@]}"; do show_shard_failures "$s"; done
  echo "test: $((SECONDS - start_all)) s for the tests; results (.trx) in $TEST_RESULTS/"
  if [ $((passed + failed + skipped)) -eq 0 ]; then
    echo "test: no test ran${user_filter:+ (filter: $user_filter)}" >&2
    echo "0 passed, 1 failed"
    return 1
  fi
  echo "${passed} passed, ${failed} failed, ${skipped} skipped"
  return $status
}

shard_log_name() { if [ "$1" = rest ]; then echo rest; else echo "shard-$1"; fi; }

shard_verdict() {
  local p fl sk log hung
  log="$TEST_LOGS/$(shard_log_name "$1").log"
  read -r p fl sk <<<"$(summary_of "$log")"
  if grep -q 'The active Test Run was aborted' "$log"; then
    # The runner's own words when it killed a test that ran past PORAMI_TEST_HANG_LIMIT (or the test host crashed).
    hung=$(grep -A1 'The test running when the crash occurred' "$log" | tail -n 1 | tr -d '\r')
    echo "${p:+$p passed, $fl failed, $sk skipped, then }ABORTED in ${hung:-a test it does not name}"
  elif [ -n "${p:-}" ]; then echo "$p passed, $fl failed, $sk skipped"
  elif grep -q 'No test matches the given testcase filter' "$log"; then echo "no test matches the filter"
  elif [ "$2" -eq 124 ] || [ "$2" -eq 137 ]; then echo "KILLED: still running after $TEST_PROCESS_LIMIT"
  else echo "no summary (exit code $2)"; fi
}

# What went wrong in one shard: its failed tests as dotnet test reported them, or the end of its log.
show_shard_failures() {
  local log
  log="$TEST_LOGS/$(shard_log_name "$1").log"
  echo
  echo "==== $(shard_log_name "$1"): failures (whole log: $log) ===="
  if [ -z "$(summary_of "$log")" ]; then
    tail -n 60 "$log" | cut -c1-400
    return
  fi
  # Everything between the run's header and its summary is about failed (or skipped) tests.
  grep -vE '^(Test run for |VSTest version|Starting test execution|A total of [0-9]+ test files|Results File:)' "$log" \
    | grep -vE '(Passed|Failed)!? +- +Failed: +[0-9]+, Passed: +[0-9]+' | grep -v '^\s*$' | head -n 400
  local lines
  lines=$(wc -l <"$log")
  [ "$lines" -gt 400 ] && echo "… ($lines lines in all: $log)"
  return 0
}
